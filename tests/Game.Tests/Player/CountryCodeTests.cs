/*
 * Tests the TovaNative bridge, through which the game learns the player's country, reaches the
 * clipboard and picks images. A bridge belongs to one world; its answers come back as events, on a
 * later frame where the desktop instance gives them, and the user object listens for the country
 * ones. Tests that call Start have that listener, while those that call only Init watch the bare
 * bridge. Clipboard and image picker are swapped per world for test doubles.
 */
using Kestrel.Engine;
using Kestrel.Native;

namespace Kestrel.Game.Tests.Player;

public class CountryCodeTests : PlayerTest
{
    /// <summary>
    /// Codes come out in upper case. The source names where an answer came from, so it can stay
    /// Network while the language supplies the code, as with "kr" and "ja". Of the bare languages,
    /// zh-Hant gives TW, but zh-Hans and fr name no country.
    /// </summary>
    [Theory]
    [InlineData("kr", "us", "", "en-US", "KR", CountryCodeType.Network)]   // the network wins over the SIM
    [InlineData("", "us", "", "en-US", "US", CountryCodeType.Sim)]
    [InlineData("", "jp", "de", "en-US", "JP", CountryCodeType.Sim)]        // the locale only fills a gap
    [InlineData("", "", "de", "en-US", "DE", CountryCodeType.Device)]
    [InlineData("kr", "", "", "ja", "JP", CountryCodeType.Network)]         // no locale region: the language decides
    [InlineData("", "", "", "ko", "KR", CountryCodeType.Nothing)]
    [InlineData("", "", "", "zh-Hant", "TW", CountryCodeType.Nothing)]
    [InlineData("", "", "", "zh-Hans", "", CountryCodeType.Nothing)]
    [InlineData("", "", "", "fr", "", CountryCodeType.Nothing)]
    public void TheMostReliableSourceDecidesTheCountry(string network, string sim, string device, string language, string code, CountryCodeType source)
    {
        Device.SystemLanguage = language;
        Start();
        var bridge = TovaNative.Instance!;
        // Answers are delivered by hand and no frame is stepped, so the desktop's own answers
        // cannot mix in. The strongest source comes first: the weaker ones that follow must not
        // replace it.
        bridge.OnNetworkCountryIso(network);
        bridge.OnSimCountryIso(sim);
        bridge.OnDeviceCountryIso(device);
        Assert.Equal(code, User.CountryCode);
        Assert.Equal(source, User.CountryCodeSource);
    }

    [Theory]
    [InlineData("ja-JP", "JP", CountryCodeType.Device)]
    [InlineData("ja", "JP", CountryCodeType.Nothing)]
    [InlineData("en-GB", "GB", CountryCodeType.Device)]
    [InlineData("fr", "", CountryCodeType.Nothing)]
    public void OnADesktopTheLocaleAnswersOnTheNextFrame(string language, string code, CountryCodeType source)
    {
        Device.SystemLanguage = language;
        var user = Start();
        // Start only asks; the answers are delivered by the next step.
        Assert.Equal("", user.CountryCode);               // nothing answers at once
        Assert.Equal(CountryCodeType.Nothing, user.CountryCodeSource);

        Host.Step();
        Assert.Equal(code, user.CountryCode);
        Assert.Equal(source, user.CountryCodeSource);
        var log = Host.World.Log;
        // Each of the three questions is answered and logged once, even when the answer is empty.
        Assert.Equal(1, log.Count("TovaNative : Network Country "));
        Assert.Equal(1, log.Count("TovaNative : Sim Country "));
        Assert.Equal(1, log.Count("TovaNative : Device Country " + TovaNativeDesktopInstance.RegionOf(language)));
        // Only an answer with a region is passed on to the user. For "ja" the region is empty, so
        // no device country is set and JP comes from the language alone.
        Assert.Equal(source == CountryCodeType.Device, log.Contains("setDeviceCountryIsoEvent : " + code));
        Assert.False(log.Contains("setNetworkCountryIso"));
    }

    [Fact]
    public void InitTwiceMakesOneBridge()
    {
        Start();
        var first = TovaNative.Instance;
        TovaNative.Init();
        TovaNative.Init();
        Assert.Same(first, TovaNative.Instance);
        // Start has already made the bridge, so further Init calls must neither replace it nor add
        // a second object. The object is persistent, which keeps it alive across scene changes.
        Assert.Single(Host.World.AllObjects(), o => o.Name == TovaNative.ObjectName);
        Assert.True(Host.World.Find(TovaNative.ObjectName)!.Persistent);
    }

    [Fact]
    public void ANewRunMakesItsOwnBridge()
    {
        Start();
        var first = TovaNative.Instance;
        Restart();
        Assert.NotNull(TovaNative.Instance);
        Assert.NotSame(first, TovaNative.Instance);
        // Instance is static and outlives a run. It has to be replaced, or the new run would talk
        // to a bridge in the old world.
        Assert.Same(Host.World, TovaNative.Instance!.World);
    }

    [Fact]
    public void AnAnswerNobodyListensToIsLoggedAndDropped()
    {
        // Start is not called, so no user object listens for the country.
        Host.Step();
        TovaNative.Init();
        var bridge = TovaNative.Instance!;
        bridge.OnSimCountryIso("nz");
        bridge.PickImage();
        Host.Step();
        Assert.True(Host.World.Log.Contains("TovaNative : Sim Country nz"));
        Assert.True(Host.World.Log.Contains("TovaNative : 3"));   // no gallery on a desktop

        string? failed = null;
        bridge.OnPickImageFailedEvent += c => failed = c;
        bridge.PickImage();
        // The failure from the first request is not replayed to the late listener, and the second
        // one arrives only with the next step.
        Assert.Null(failed);
        Host.Step();
        Assert.Equal(((int)TovaNativeErrorCode.kPickImageNativeError).ToString(), failed);
    }

    [Fact]
    public void ClipboardGoesThroughThePlatformClipboard()
    {
        var clipboard = new MemoryClipboard();
        // The clipboard is registered for the world before Init creates the bridge there.
        TovaNative.UseClipboard(Host.World, clipboard);
        TovaNative.Init();
        TovaNative.Instance!.SetClipboard("please save text");
        Assert.Equal("please save text", clipboard.GetText());
    }

    /// <summary>
    /// Both separators work, and the four-letter script part is skipped: zh-Hant-TW gives TW. The
    /// leading part is the language, so "de" gives no region although it has two letters.
    /// </summary>
    [Theory]
    [InlineData("en-US", "US")]
    [InlineData("zh-Hant-TW", "TW")]
    [InlineData("sr_Latn_RS", "RS")]
    [InlineData("de", "")]
    [InlineData("", "")]
    public void TheLocaleRegionIsTheTwoLetterPart(string culture, string region) =>
        Assert.Equal(region, TovaNativeDesktopInstance.RegionOf(culture));

    [Fact]
    public void ImagesAreReadOnlyWhenTheyArePngOrJpeg()
    {
        var dir = Directory.CreateTempSubdirectory("petforge-");
        try
        {
            var png = Path.Combine(dir.FullName, "a.png");
            File.WriteAllBytes(png, new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0 });
            var txt = Path.Combine(dir.FullName, "b.png");
            File.WriteAllText(txt, "not a picture");

            var image = TovaNative.LoadImageFromFile(png, 64, 32, "RGBA32");
            // The file holds only nine bytes, yet the image reports 64 by 32: the size comes from
            // the arguments, not from the file.
            Assert.Equal(("png", 64, 32), (image!.Format, image.Width, image.Height));
            // The .png extension does not help, as the content decides. A missing file also gives
            // null instead of an exception.
            Assert.Null(TovaNative.LoadImageFromFile(txt, 64, 32, "RGBA32"));
            Assert.Null(TovaNative.LoadImageFromFile(Path.Combine(dir.FullName, "missing.jpg"), 64, 32, "RGBA32"));
            Assert.True(Host.World.Log.Contains("neither PNG nor JPEG"));
        }
        finally { dir.Delete(true); }
    }

    /// <summary>A file dialog that answers what the test says.</summary>
    private sealed class Picker(Func<Task<string?>> answer) : IImagePicker
    {
        public int Calls;
        /// <summary>
        /// Counts before it runs the answer, so a dialog that throws is counted too.
        /// </summary>
        public Task<string?> PickFile() { Calls++; return answer(); }
    }

    [Fact]
    public void A_picked_picture_arrives_in_base64_on_a_later_frame_and_every_failure_with_its_code()
    {
        var dir = Directory.CreateTempSubdirectory("petforge-");
        try
        {
            var png = Path.Combine(dir.FullName, "pet.png");
            var bytes = new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 1, 2, 3 };
            File.WriteAllBytes(png, bytes);
            var text = Path.Combine(dir.FullName, "notes.png");
            File.WriteAllText(text, "not a picture");
            Host.Step();
            TovaNative.Init();
            var bridge = TovaNative.Instance!;
            string? picked = null, failed = null;
            bridge.OnPickImageSuccessEvent += d => picked = d;
            bridge.OnPickImageFailedEvent += c => failed = c;

            // A chosen picture, a cancelled dialog (null), a file that is no picture, a missing
            // file, a task that fails, and a dialog that throws before it returns a task. The last
            // two must end in the same error code.
            var cases = new (Func<Task<string?>> dialog, string? success, TovaNativeErrorCode? failure)[]
            {
                (() => Task.FromResult<string?>(png), Convert.ToBase64String(bytes), null),
                (() => Task.FromResult<string?>(null), null, TovaNativeErrorCode.kPicImageUserCanceled),
                (() => Task.FromResult<string?>(text), null, TovaNativeErrorCode.kPickImageLoadFailed),
                (() => Task.FromResult<string?>(Path.Combine(dir.FullName, "gone.jpg")), null, TovaNativeErrorCode.kPickImageLoadFailed),
                (() => Task.FromException<string?>(new PlatformNotSupportedException("no dialog")), null, TovaNativeErrorCode.kPickImageNativeError),
                (() => throw new InvalidOperationException("dialog broke"), null, TovaNativeErrorCode.kPickImageNativeError),
            };
            foreach (var (dialog, success, failure) in cases)
            {
                // The handlers stay subscribed for all cases, so an answer left from the previous
                // case would end this one's wait at once.
                picked = failed = null;
                var picker = new Picker(dialog);
                // Each case swaps the picker under the same bridge, which must use the one
                // registered at the time of the call.
                TovaNative.UseImagePicker(Host.World, picker);
                bridge.PickImage();
                Assert.Equal(1, picker.Calls);
                // Even a task that is already complete must not answer inside PickImage.
                Assert.True(picked is null && failed is null, "an answer came in the same frame");
                // The dialog answers from another thread: give it real time, a frame at a time.
                var waited = System.Diagnostics.Stopwatch.StartNew();
                // The sleep gives the other thread time and the step delivers what it has posted.
                // Ten real seconds bound the wait.
                while (picked is null && failed is null && waited.Elapsed < TimeSpan.FromSeconds(10)) { Thread.Sleep(1); Host.Step(); }
                Assert.True(picked is not null || failed is not null, "no answer came");
                Assert.Equal(success, picked);
                Assert.Equal(failure is { } f ? ((int)f).ToString() : null, failed);
            }
        }
        finally { dir.Delete(true); }
    }
}
