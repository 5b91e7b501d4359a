using Kestrel.Engine;

namespace Kestrel.Native;

/// <summary>Codes the device reports when picking an image fails (sent as text).</summary>
public enum TovaNativeErrorCode
{
    kPicImageUserCanceled = 1,
    kPickImageLoadFailed = 2,
    kPickImageNativeError = 3,
}

/// <summary>The system clipboard as the bridge sees it.</summary>
public interface IClipboard
{
    string GetText();
    void SetText(string text);
}

/// <summary>A clipboard that lives in memory only (tests, and hosts without a system clipboard).</summary>
public sealed class MemoryClipboard : IClipboard
{
    private string m_text = "";
    public string GetText() => m_text;
    public void SetText(string text) => m_text = text ?? "";
}

/// <summary>
/// The machine's own way of choosing a picture file (a file dialog). <see cref="PickFile"/> may answer
/// on any thread: with the chosen path, none when the player cancelled, or an exception when there is
/// no dialog to show here (<see cref="PlatformNotSupportedException"/>) or it failed.
/// </summary>
public interface IImagePicker
{
    Task<string?> PickFile();
}

/// <summary>A picture read from a file by <see cref="TovaNative.LoadImageFromFile"/>, still encoded.</summary>
public sealed record NativeImage(byte[] Data, string Format, int Width, int Height, string PixelFormat);

/// <summary>
/// The bridge to the machine's own code: country codes from the mobile network, the SIM card and the
/// device locale, the clipboard and picking a picture. Requests return at once; answers come back on
/// a later frame as messages to the long-lived scene object "TovaNative" and are raised as events.
/// </summary>
public static class TovaNative
{
    /// <summary>Name of the scene object that receives the device's answers.</summary>
    public const string ObjectName = "TovaNative";

    /// <summary>What one world keeps of the bridge: its answer object and instance.</summary>
    private sealed class State
    {
        public bool IsInitialized;
        public TovaNativeInstance? Instance;
        public GameObject? Go;

        public bool Live => IsInitialized && Go is { IsAlive: true } && Instance is { IsAlive: true };
    }

    private static State StateOf(World world) => world.Services.GetOrAdd<State>();

    /// <summary>The system clipboard of the current world; in memory unless the host registers its own
    /// (<see cref="UseClipboard"/>, or an <see cref="IClipboard"/> in the world's services).</summary>
    public static IClipboard Clipboard
    {
        get => ClipboardOf(World.Current);
        set => UseClipboard(World.Current, value);
    }

    /// <summary>The system clipboard of <paramref name="world"/>: the <see cref="IClipboard"/> registered
    /// in its services, an in-memory one on first use when none is.</summary>
    public static IClipboard ClipboardOf(World world) => world.Services.GetOrAdd<IClipboard>(static () => new MemoryClipboard());

    /// <summary>Makes <paramref name="clipboard"/> the system clipboard of <paramref name="world"/> (hosts, tests).</summary>
    public static void UseClipboard(World world, IClipboard clipboard)
    {
        ArgumentNullException.ThrowIfNull(clipboard);
        world.Services.Set<IClipboard>(clipboard);
    }

    /// <summary>The picture picker of <paramref name="world"/>: the <see cref="IImagePicker"/> its host registered, or none.</summary>
    public static IImagePicker? ImagePickerOf(World world) => world.Services.TryGet<IImagePicker>();

    /// <summary>Makes <paramref name="picker"/> the way <paramref name="world"/> picks pictures (hosts, tests).</summary>
    public static void UseImagePicker(World world, IImagePicker picker)
    {
        ArgumentNullException.ThrowIfNull(picker);
        world.Services.Set<IImagePicker>(picker);
    }

    /// <summary>The active instance of the current world; none before <see cref="Init()"/>.</summary>
    public static TovaNativeInstance? Instance => World.CurrentOrNull is { } w ? InstanceIn(w) : null;

    /// <summary>The active instance of <paramref name="world"/>; none before <see cref="Init(World)"/>.</summary>
    public static TovaNativeInstance? InstanceIn(World world) =>
        world.Services.TryGet<State>() is { Live: true } s ? s.Instance : null;

    /// <summary>Makes the answer object and the instance once per run of the current world; later calls do nothing.</summary>
    public static void Init() => Init(World.Current);

    /// <summary>Makes the answer object and the instance once per run of <paramref name="world"/>; later calls do nothing.</summary>
    public static void Init(World world)
    {
        var s = StateOf(world);
        if (s.Live) return;
        s.Go = new GameObject(world, ObjectName);
        s.Go.DontDestroyOnLoad();
        s.Instance = s.Go.AddComponent<TovaNativeDesktopInstance>();
        s.IsInitialized = true;
    }

    /// <summary>
    /// Reads a PNG or JPEG file for an image of the given size and pixel format. None (with a warning)
    /// when the file cannot be read or is neither; decoding into pixels is the window host's work.
    /// </summary>
    public static NativeImage? LoadImageFromFile(string path, int width, int height, string format)
    {
        byte[] data;
        try { data = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Warning($"TovaNative : cannot read image \"{path}\": {e.Message}");
            return null;
        }
        string? kind = data switch
        {
            [0x89, 0x50, 0x4E, 0x47, ..] => "png",
            [0xFF, 0xD8, 0xFF, ..] => "jpeg",
            _ => null,
        };
        if (kind is null)
        {
            Log.Warning($"TovaNative : \"{path}\" is neither PNG nor JPEG");
            return null;
        }
        return new NativeImage(data, kind, width, height, format);
    }
}

/// <summary>
/// Base of the bridge's per-platform side: the requests (which return at once) and the handlers of
/// the device's answers, which log them and raise the matching event (dropped when nobody listens).
/// </summary>
public abstract class TovaNativeInstance : Component
{
    public event Action<string>? OnPickImageSuccessEvent;
    public event Action<string>? OnPickImageFailedEvent;
    public event Action<string>? OnNetworkContryIsoEvent;
    public event Action<string>? OnSimCountryIsoEvent;
    public event Action<string>? OnDeviceCountryIsoEvent;

    public virtual void PickImage() { }
    public virtual void GetNetworkContryIso() { }
    public virtual void GetSimCountryIso() { }
    public virtual void GetDeviceCountryIso() { }
    public virtual void ShareImage(Sprite? image, string message) { }
    public virtual void SetClipboard(string str) { }

    /// <summary>The picked picture, Base64-encoded.</summary>
    public virtual void OnPickImageSuccess(string strData)
    {
        Log.Line("TovaNative : " + strData);
        OnPickImageSuccessEvent?.Invoke(strData);
    }

    /// <summary>A <see cref="TovaNativeErrorCode"/> as text.</summary>
    public virtual void OnPickImageFailed(string code)
    {
        Log.Line("TovaNative : " + code);
        OnPickImageFailedEvent?.Invoke(code);
    }

    public virtual void OnNetworkCountryIso(string country)
    {
        Log.Line("TovaNative : Network Country " + country);
        OnNetworkContryIsoEvent?.Invoke(country);
    }

    public virtual void OnSimCountryIso(string country)
    {
        Log.Line("TovaNative : Sim Country " + country);
        OnSimCountryIsoEvent?.Invoke(country);
    }

    public virtual void OnDeviceCountryIso(string country)
    {
        Log.Line("TovaNative : Device Country " + country);
        OnDeviceCountryIsoEvent?.Invoke(country);
    }

    /// <summary>Delivers an answer the way the device does: on a later frame, by method name, to the
    /// object "TovaNative" (dropped when that object is gone by then).</summary>
    protected void SendAnswer(string method, string text)
    {
        var world = World;
        world.RunOnMainThread(() =>
        {
            if (world.Find(TovaNative.ObjectName) is { } go) go.SendMessage(method, text);
        });
    }
}

/// <summary>
/// The desktop side: a computer has no mobile network or SIM card, so those codes are empty; the
/// device code is the region of the system language ("en-US" gives "US"); the clipboard is
/// its world's (<see cref="TovaNative.ClipboardOf"/>: the window's on the desktop); a picture is picked
/// through the host's file dialog (<see cref="TovaNative.ImagePickerOf"/>), and picking fails with
/// <see cref="TovaNativeErrorCode.kPickImageNativeError"/> where there is none.
/// </summary>
public sealed class TovaNativeDesktopInstance : TovaNativeInstance
{
    /// <summary>The size and pixel format a picked picture is read for.</summary>
    public const int PickedWidth = 512, PickedHeight = 512;
    public const string PickedFormat = "RGBA32";

    public override void GetNetworkContryIso() => SendAnswer(nameof(OnNetworkCountryIso), "");
    public override void GetSimCountryIso() => SendAnswer(nameof(OnSimCountryIso), "");
    public override void GetDeviceCountryIso() => SendAnswer(nameof(OnDeviceCountryIso), RegionOf(World.Device.SystemLanguage));
    public override void SetClipboard(string str) => TovaNative.ClipboardOf(World).SetText(str);

    public override void PickImage()
    {
        var world = World;
        if (TovaNative.ImagePickerOf(world) is not { } picker)
        {
            SendAnswer(nameof(OnPickImageFailed), Code(TovaNativeErrorCode.kPickImageNativeError));
            return;
        }
        Task<string?> pick;
        try { pick = picker.PickFile(); }
        catch (Exception e) { pick = Task.FromException<string?>(e); }
        // The dialog runs beside the game; its answer comes back as a message on a later frame.
        pick.ContinueWith(t => world.RunOnMainThread(() =>
        {
            var (method, text) = Answer(t);
            if (world.Find(TovaNative.ObjectName) is { } go) go.SendMessage(method, text);
        }), TaskScheduler.Default);
    }

    /// <summary>The message a finished pick sends (worked out on the frame thread, where the file is read):
    /// the picture in Base64, or the code of what went wrong.</summary>
    private static (string method, string text) Answer(Task<string?> pick)
    {
        if (!pick.IsCompletedSuccessfully)
        {
            Log.Warning("TovaNative : no picture dialog: " + (pick.Exception?.GetBaseException().Message ?? "cancelled"));
            return (nameof(OnPickImageFailed), Code(TovaNativeErrorCode.kPickImageNativeError));
        }
        if (string.IsNullOrEmpty(pick.Result)) return (nameof(OnPickImageFailed), Code(TovaNativeErrorCode.kPicImageUserCanceled));
        var image = TovaNative.LoadImageFromFile(pick.Result, PickedWidth, PickedHeight, PickedFormat);
        return image is null
            ? (nameof(OnPickImageFailed), Code(TovaNativeErrorCode.kPickImageLoadFailed))
            : (nameof(OnPickImageSuccess), Convert.ToBase64String(image.Data));
    }

    private static string Code(TovaNativeErrorCode code) => ((int)code).ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The two-letter region of a culture name ("zh-Hant-TW" gives "TW"); empty when it has none.</summary>
    public static string RegionOf(string? cultureName)
    {
        if (string.IsNullOrEmpty(cultureName)) return "";
        var parts = cultureName.Split('-', '_');
        for (int i = 1; i < parts.Length; i++)
        {
            var p = parts[i];
            if (p.Length == 2 && char.IsAsciiLetter(p[0]) && char.IsAsciiLetter(p[1])) return p.ToUpperInvariant();
        }
        return "";
    }
}
