using Kestrel.Engine;

namespace Kestrel.Game;

/// <summary>
/// Base of components that keep something in the current screen language: <see cref="Follow"/> runs
/// when the component is shown and again on every language change while it is shown.
/// </summary>
public abstract class LanguageFollower : Component
{
    // The world whose language changes this component listens to (its own), while it listens.
    private World? m_listeningTo;

    /// <summary>Brings the object up to the current language.</summary>
    protected abstract void Follow();

    /// <summary>The language changed while shown; follows it by default.</summary>
    protected virtual void OnLanguageChanged(SupportLanguage language) => Follow();

    protected override void OnEnable()
    {
        if (m_listeningTo is null)
        {
            m_listeningTo = World;
            StringBagStorage.AddLanguageListener(m_listeningTo, Handle);
        }
        Follow();
    }

    protected override void OnDisable() => Unsubscribe();
    protected override void OnDestroy() => Unsubscribe();

    private void Unsubscribe()
    {
        if (m_listeningTo is null) return;
        StringBagStorage.RemoveLanguageListener(m_listeningTo, Handle);
        m_listeningTo = null;
    }

    private void Handle(SupportLanguage language)
    {
        // An object destroyed without being disabled leaves its handler behind: drop it then.
        if (!IsAlive) { Unsubscribe(); return; }
        if (IsActiveAndEnabled) OnLanguageChanged(language);
    }
}
