using Kestrel.Engine;

namespace Kestrel.Game;

/// <summary>
/// Base of components that keep something in the current screen language: <see cref="Follow"/> runs
/// when the component is shown and again on every language change while it is shown.
/// </summary>
public abstract class LanguageFollower : Component
{
    private bool m_subscribed;

    /// <summary>Brings the object up to the current language.</summary>
    protected abstract void Follow();

    /// <summary>The language changed while shown; follows it by default.</summary>
    protected virtual void OnLanguageChanged(SupportLanguage language) => Follow();

    protected override void OnEnable()
    {
        if (!m_subscribed) { StringBagStorage.LanguageChanged += Handle; m_subscribed = true; }
        Follow();
    }

    protected override void OnDisable() => Unsubscribe();
    protected override void OnDestroy() => Unsubscribe();

    private void Unsubscribe()
    {
        if (!m_subscribed) return;
        StringBagStorage.LanguageChanged -= Handle;
        m_subscribed = false;
    }

    private void Handle(SupportLanguage language)
    {
        // A world torn down without disabling its objects leaves handlers behind: drop ours then.
        if (!IsAlive || World != World.CurrentOrNull) { Unsubscribe(); return; }
        if (IsActiveAndEnabled) OnLanguageChanged(language);
    }
}
