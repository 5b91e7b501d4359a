/*
 * Drives a scene change's visible side through two named routines that step the images' alpha
 * frame by frame. SceneManager calls PlayAnimation before loading, SetProgressValue while work
 * advances, and EndAnimation once the initialize methods are done. The first image's alpha is the
 * shared state: both fades start from it and test it to stop, and LateUpdate copies it to the
 * content group. The callback given to EndAnimation lets SceneManager destroy the screen and
 * accept further changes.
 */
using System.Collections;
using System.Globalization;
using Kestrel.Engine;

namespace Kestrel.Game;

/// <summary>
/// The loading screen: full-screen images fade in, the game logo shows with a progress bar and a
/// percentage while the scene loads and initializes, then the images fade out again.
/// </summary>
public sealed class SceneTransitionFadeInOut : SceneTransition
{
    public Text? textProgress;
    /// <summary>The bar's fill; its parent object is the whole bar, shown once the fade-in is over.</summary>
    public Image? sliderProgressBar;
    public List<Image> fadeInOutImages = new();
    public float startDuration = 1f;
    public float endDuration;
    public Image? imageLogo;
    public Sprite? spriteGlobalLogo;
    public Sprite? spriteJapaneseLogo;
    /// <summary>The logo, bar and text; they fade with the first fade image.</summary>
    public CanvasGroup? contentGroup;

    /// <summary>
    /// A fill without a parent stands for the whole bar itself.
    /// </summary>
    private GameObject? ProgressBarObject => sliderProgressBar?.Transform.Parent?.GameObject ?? sliderProgressBar?.GameObject;

    protected override void Start()
    {
        if (imageLogo is not null)
            imageLogo.Sprite = World.Game().Boot.IsJapaneseLanguage ? spriteJapaneseLogo : spriteGlobalLogo;
    }

    protected override void LateUpdate()
    {
        // The last fade step can carry the alpha past 0 or 1, hence the clamp.
        if (contentGroup is not null && fadeInOutImages.Count > 0)
            contentGroup.Alpha = Mathx.Clamp01(fadeInOutImages[0].Color.A);
    }

    public override void SetProgressValue(float p, string d)
    {
        if (sliderProgressBar is not null) sliderProgressBar.FillAmount = p;
        // P0 multiplies by 100, so 0.5 reads as 50 percent; the step name in d is not shown.
        if (textProgress is not null) textProgress.Value = string.Format(CultureInfo.CurrentCulture, "{0:P0}", p);
    }

    public override void PlayAnimation()
    {
        if (!HasImages()) { ShowProgressBar(true); return; }
        StartRoutine(FadeIn(), "FadeIn");
    }

    public override void EndAnimation(Action AnimationDone)
    {
        // Loading may finish before the fade-in does; left running, it would raise the alpha
        // against the fade-out and show the bar again.
        StopRoutine("FadeIn");
        if (textProgress is not null) textProgress.GameObject.SetActive(false);
        ShowProgressBar(false);
        // The callback must run even without images, because SceneManager clears IsLoading in it.
        if (!HasImages()) { isAnimating = false; AnimationDone(); return; }
        StartRoutine(FadeOut(AnimationDone), "FadeOut");
    }

    private IEnumerator FadeIn()
    {
        var color = fadeInOutImages[0].Color;
        if (startDuration <= 0f)
        {
            ApplyAlpha(color.WithAlpha(1f));
            ShowProgressBar(true);
            yield break;
        }
        yield return null;
        isAnimating = true;
        while (fadeInOutImages[0].Color.A < 1f)
        {
            // With startDuration 2 and a 0.1 s frame the alpha grows by 0.05.
            color = color.WithAlpha(color.A + World.Clock.DeltaTime / startDuration);
            ApplyAlpha(color);
            yield return null;
        }
        yield return null;
        ShowProgressBar(true);
        isAnimating = false;
    }

    private IEnumerator FadeOut(Action done)
    {
        var color = fadeInOutImages[0].Color;
        if (endDuration <= 0f)
        {
            ApplyAlpha(color.WithAlpha(0f));
            done();
            yield break;
        }
        isAnimating = true;
        while (fadeInOutImages[0].Color.A > 0f)
        {
            color = color.WithAlpha(color.A - World.Clock.DeltaTime / endDuration);
            ApplyAlpha(color);
            yield return null;
        }
        isAnimating = false;
        yield return new WaitForSeconds(0.1f);
        // Comes last because the callback destroys this screen.
        done();
    }

    private void ApplyAlpha(Color color)
    {
        // Copies the whole colour, so the other images also take the first one's tint.
        for (int i = 0; i < fadeInOutImages.Count; i++) fadeInOutImages[i].Color = color;
    }

    private void ShowProgressBar(bool show) => ProgressBarObject?.SetActive(show);

    private bool HasImages()
    {
        if (fadeInOutImages.Count > 0) return true;
        World.Log.Warning("SceneTransitionFadeInOut >>> fadeInOutImages is empty");
        return false;
    }
}
