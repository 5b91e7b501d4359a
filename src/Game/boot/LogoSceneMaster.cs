using System.Collections;
using Kestrel.Engine;

namespace Kestrel.Game;

/// <summary>
/// The logo scene's controller: starts the services, creates the data and sound managers, loads the
/// clips while the logo fades in and out, loads fonts and text sheets, then loads the main scene.
/// </summary>
public sealed class LogoSceneMaster : Component
{
    public const string NextScene = "Game";

    /// <summary>The logo image whose colour is animated.</summary>
    public Image? logo;
    /// <summary>The title beneath the logo; it fades with the logo.</summary>
    public CanvasGroup? titleGroup;
    /// <summary>Seconds for the logo to fade in and again to fade out.</summary>
    public float fadeInOutDelay = 0.7f;

    private bool m_audioLoaded;

    public bool AudioLoaded => m_audioLoaded;
    /// <summary>True once the main scene has been asked for.</summary>
    public bool Finished { get; private set; }

    protected override void Start() => StartRoutine(Boot(), "Boot");

    private IEnumerator Boot()
    {
        World.Clock.TargetFrameRate = 60;
        World.Screen.NeverSleep = true;
        World.Game().Ads.Start();
        World.Game().Analytics.Start();
        World.Game().Boot.CreateData();
        World.Game().Boot.CreateSound();

        m_audioLoaded = false;
        World.Game().Boot.LoadAudioClips(OnAudioClipsLoading);

        yield return LogoAnimation();

        World.Game().Boot.SetDefaultFonts();
        World.Game().Boot.ReadLocalization();
        while (!m_audioLoaded) yield return null;

        World.LoadScene(NextScene);
        LocalNotification.CancelAllNotifications();
        Finished = true;
    }

    private void OnAudioClipsLoading(bool done, float progress)
    {
        if (done) m_audioLoaded = true;
    }

    private IEnumerator LogoAnimation()
    {
        float speed = 1f / fadeInOutDelay;
        var color = Color.White.WithAlpha(0f);
        SetLogoColor(color);
        while (color.A < 1f)
        {
            color = color.WithAlpha(color.A + World.Clock.DeltaTime * speed);
            SetLogoColor(color);
            yield return null;
        }
        color = color.WithAlpha(1f);
        SetLogoColor(color);

        yield return new WaitForSeconds(0.5f);

        while (color.A > 0f)
        {
            color = color.WithAlpha(color.A - World.Clock.DeltaTime * speed);
            SetLogoColor(color);
            yield return null;
        }
        color = color.WithAlpha(0f);
        SetLogoColor(color);
    }

    private void SetLogoColor(Color color)
    {
        if (logo is not null) logo.Color = color;
        if (titleGroup is not null) titleGroup.Alpha = Mathx.Clamp01(color.A);
    }
}
