/*
 * Checks the desktop program's command line and its choice of save folder at two levels. The
 * parser and the folder choice are called directly, and their results are compared by value or by
 * exact message. Two further tests start Kestrel.Desktop as a child process and look at its exit
 * code and output streams. The folder tests pass in the platform, the environment and the
 * existence check, so the rows for each system run on whatever machine runs the tests.
 */
namespace Kestrel.Desktop.Tests;

public sealed class LaunchOptionsTests
{
    [Fact]
    public void Every_option_is_read_in_both_spellings()
    {
        // Values come both as a separate argument and after an equals sign. The language goes in
        // as pt_BR and is expected back as pt-BR, so the parser normalises the separator.
        var o = LaunchOptions.Parse(["--data-dir", "/tmp/save", "--screenshot=shot.png", "--seconds", "2.5",
            "--window-size=800x600", "--language", "pt_BR", "--ranking-url", "https://rank.example.com/"], out var error);
        Assert.Null(error);
        // The whole object is compared by value, so an option not listed here must still hold its
        // default after parsing.
        Assert.Equal(new LaunchOptions
        {
            DataDir = "/tmp/save", Screenshot = "shot.png", Seconds = 2.5, WindowWidth = 800, WindowHeight = 600, Language = "pt-BR",
            RankingUrl = "https://rank.example.com/",
        }, o);
        // Plain http to the loopback address must pass the parser.
        Assert.Equal("http://127.0.0.1:5080/", LaunchOptions.Parse(["--ranking-url=http://127.0.0.1:5080/"], out _)!.RankingUrl);
    }

    [Fact]
    public void A_screenshot_without_seconds_waits_the_default_and_nothing_means_play()
    {
        Assert.Equal(LaunchOptions.DefaultScreenshotSeconds, LaunchOptions.Parse(["--screenshot", "a.png"], out _)!.Seconds);
        // An empty command line must equal a freshly built object, so parsing may not fill in
        // anything by itself.
        Assert.Equal(new LaunchOptions(), LaunchOptions.Parse([], out _));
        Assert.True(LaunchOptions.Parse(["-h"], out _)!.Help);
    }

    /// <summary>
    /// Messages are matched in full, so rewording one in the parser means changing its row. The
    /// values -3 and -540x960 begin with a dash, yet they must be taken as the option's value and
    /// refused for their range or form, not reported as missing. NaN needs its own row because it
    /// parses as a double.
    /// </summary>
    [Theory]
    [InlineData("--frobnicate", "unknown option '--frobnicate'")]
    [InlineData("save", "unexpected argument 'save'")]
    [InlineData("--help=yes", "unknown option '--help=yes'")]
    [InlineData("--data-dir", "--data-dir needs a value")]
    [InlineData("--language=", "--language needs a value")]
    [InlineData("--seconds 0", "--seconds wants a number of seconds above 0, not '0'")]
    [InlineData("--seconds -3", "--seconds wants a number of seconds above 0, not '-3'")]
    [InlineData("--seconds NaN", "--seconds wants a number of seconds above 0, not 'NaN'")]
    [InlineData("--seconds 1,5", "--seconds wants a number of seconds above 0, not '1,5'")]
    [InlineData("--window-size 540", "--window-size wants WIDTHxHEIGHT between 120 and 16384 pixels (e.g. 540x960), not '540'")]
    [InlineData("--window-size 10x10", "--window-size wants WIDTHxHEIGHT between 120 and 16384 pixels (e.g. 540x960), not '10x10'")]
    [InlineData("--window-size -540x960", "--window-size wants WIDTHxHEIGHT between 120 and 16384 pixels (e.g. 540x960), not '-540x960'")]
    [InlineData("--language ../../etc", "--language wants a language code such as 'en', 'ko' or 'pt-BR', not '../../etc'")]
    [InlineData("--ranking-url", "--ranking-url needs a value")]
    [InlineData("--language e", "--language wants a language code such as 'en', 'ko' or 'pt-BR', not 'e'")]
    public void A_wrong_command_line_is_refused_with_a_clear_message(string args, string message)
    {
        // Splitting at spaces turns "--seconds 0" into two arguments and leaves "--language=" as
        // one, so a row cannot express a value that contains a space.
        Assert.Null(LaunchOptions.Parse(args.Split(' '), out var error));
        Assert.Equal(message, error);
    }

    [Fact]
    public void The_program_says_what_is_wrong_and_exits_2()
    {
        // The data folder given here exists, so the unknown option is what the program has to stop
        // at.
        var r = Child.Run(Child.Dotnet("Kestrel.Desktop", "--data-dir", Path.GetTempPath(), "--bogus"), TimeSpan.FromSeconds(60));
        Assert.True(r.ExitCode == 2, r.ToString());
        Assert.Contains("error: unknown option '--bogus'", r.Stderr);
        Assert.Contains("--help", r.Stderr);
    }

    [Fact]
    public void Help_lists_the_options_and_exits_0()
    {
        var r = Child.Run(Child.Dotnet("Kestrel.Desktop", "--help"), TimeSpan.FromSeconds(60));
        Assert.True(r.ExitCode == 0, r.ToString());
        // A new option has to be added to this list by hand, or its help text goes unchecked.
        foreach (var option in new[] { "--data-dir", "--screenshot", "--seconds", "--window-size", "--language", "--ranking-url", "--help" })
            Assert.Contains(option, r.Stdout);
    }

    /// <summary>
    /// Doubles as the marker of a failing row: the test looks for this prefix to decide whether the
    /// last column is a folder or a message.
    /// </summary>
    private const string NoFolder = "no folder for the save: ";

    // Only "/home/kim" exists. A row's last column is the folder, or the message when there is none.
    public static TheoryData<DataFolder.Os, string?, string?, string?, string> Folders => new()
    {
        { DataFolder.Os.Linux, null, null, "/home/kim", "/home/kim/.local/share/petforge-meadow" },
        { DataFolder.Os.Linux, "/data/kim", null, "/home/kim", "/data/kim/petforge-meadow" },
        { DataFolder.Os.Linux, "/data/kim", null, "/nonexistent", "/data/kim/petforge-meadow" },
        { DataFolder.Os.Linux, "relative/dir", null, "/home/kim", "/home/kim/.local/share/petforge-meadow" },
        { DataFolder.Os.Linux, null, null, "/nonexistent",
            NoFolder + "XDG_DATA_HOME is not set and HOME ('/nonexistent') does not exist; set XDG_DATA_HOME or HOME to a folder, or pass --data-dir DIR" },
        { DataFolder.Os.Linux, "relative/dir", null, "",
            NoFolder + "XDG_DATA_HOME ('relative/dir') is not an absolute path and HOME is not set; set XDG_DATA_HOME or HOME to a folder, or pass --data-dir DIR" },
        { DataFolder.Os.Linux, null, null, "home/kim",
            NoFolder + "XDG_DATA_HOME is not set and HOME ('home/kim') is not an absolute path; set XDG_DATA_HOME or HOME to a folder, or pass --data-dir DIR" },
        { DataFolder.Os.MacOS, null, null, "/home/kim", "/home/kim/Library/Application Support/Petforge Meadow" },
        { DataFolder.Os.MacOS, null, null, null, NoFolder + "HOME is not set; set HOME to your home folder, or pass --data-dir DIR" },
        { DataFolder.Os.Windows, null, "/users/kim/AppData/Roaming", "/nonexistent", "/users/kim/AppData/Roaming/Petforge Meadow" },
        { DataFolder.Os.Windows, null, null, "/home/kim", "/home/kim/AppData/Roaming/Petforge Meadow" },
        { DataFolder.Os.Windows, null, null, "/nonexistent",
            NoFolder + "APPDATA is not set and USERPROFILE ('/nonexistent') does not exist; set APPDATA or USERPROFILE, or pass --data-dir DIR" },
    };

    [Theory]
    [MemberData(nameof(Folders))]
    public void The_save_goes_to_the_per_user_data_folder_and_only_to_a_real_one(DataFolder.Os os, string? xdg, string? appData, string? home, string expected)
    {
        // Any other variable name reads as unset, while the home folder goes in as its own
        // argument.
        string? Env(string name) => name switch { "XDG_DATA_HOME" => xdg, "APPDATA" => appData, _ => null };
        // The existence check decides only about the home folder. With XDG_DATA_HOME at /data/kim
        // and home at /nonexistent, /data/kim/petforge-meadow is still expected, although this
        // check would say no to /data/kim.
        var folder = DataFolder.For(os, Env, home, p => p == "/home/kim", out var problem);
        if (expected.StartsWith(NoFolder, StringComparison.Ordinal))
        {
            Assert.Null(folder);
            Assert.Equal(expected, problem);
        }
        else
        {
            Assert.Null(problem);
            // Separators are unified on both sides, because a Windows run may join the parts with
            // backslashes.
            Assert.Equal(expected.Replace('/', Path.DirectorySeparatorChar), folder!.Replace('/', Path.DirectorySeparatorChar));
        }
    }
}
