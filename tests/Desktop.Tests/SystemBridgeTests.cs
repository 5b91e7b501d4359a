/*
 * Hands the picker a made-up answer to which programs are installed, so the result does not depend
 * on the machine's own dialogs. The first test compares the command chosen for each system; the
 * second sees a pick with nothing installed end in an exception.
 */
using Kestrel.Desktop;

namespace Kestrel.Desktop.Tests;

/// <summary>Which file dialog the desktop bridge starts for a picture, on each system.</summary>
public sealed class SystemBridgeTests
{
    [Theory]
    [InlineData("linux", "zenity kdialog", "zenity")]
    [InlineData("linux", "kdialog", "kdialog")]
    [InlineData("linux", "", null)]
    [InlineData("macos", "", "osascript")]
    [InlineData("windows", "", "powershell")]
    public void The_picture_dialog_is_the_system_own_and_missing_where_there_is_none(string system, string installed, string? program)
    {
        // Dropping empty entries turns "" into an empty set; otherwise it would hold one program
        // with an empty name.
        var found = installed.Split(' ', StringSplitOptions.RemoveEmptyEntries).ToHashSet();
        var command = SystemImagePicker.CommandFor(system, found.Contains);
        Assert.Equal(program, command?.Program);
        // A null command is the expected result for Linux with neither program installed, so its
        // arguments are checked only when there is one.
        if (command is not null) Assert.All(command.Arguments, a => Assert.False(string.IsNullOrWhiteSpace(a)));
    }

    [Fact]
    public async Task Without_a_dialog_program_a_pick_fails_as_not_supported()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return;   // those always have their dialog
        var picker = new SystemImagePicker(_ => false);
        await Assert.ThrowsAsync<PlatformNotSupportedException>(picker.PickFile);
    }
}
