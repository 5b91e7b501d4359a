namespace Kestrel.Game;

/// <summary>A scene change without a screen: nothing is shown and nothing animates.</summary>
public sealed class SceneTransitionBasic : SceneTransition
{
    public override void SetProgressValue(float p, string d) { }

    public override void PlayAnimation() => isAnimating = false;

    public override void EndAnimation(Action AnimationDone)
    {
        isAnimating = false;
        AnimationDone();
    }
}
