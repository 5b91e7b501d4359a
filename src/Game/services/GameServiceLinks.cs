using Kestrel.Engine;

namespace Kestrel.Game;

/// <summary>
/// The web pages the options open, one set per world: the terms of service and the privacy policy
/// (each with a Korean, a Japanese and an everyone-else address) and the maker's store page. Only
/// http and https addresses are taken; anything else keeps the default (with a warning).
/// </summary>
public sealed class GameServiceLinks
{
    public const string DefaultTerms = "https://petforge-meadow.example/terms";
    public const string DefaultTermsKo = "https://petforge-meadow.example/ko/terms";
    public const string DefaultTermsJa = "https://petforge-meadow.example/ja/terms";
    public const string DefaultPrivacy = "https://petforge-meadow.example/privacy";
    public const string DefaultPrivacyKo = "https://petforge-meadow.example/ko/privacy";
    public const string DefaultPrivacyJa = "https://petforge-meadow.example/ja/privacy";
    public const string DefaultStore = "https://petforge-meadow.example/games";

    private string m_terms = DefaultTerms, m_termsKo = DefaultTermsKo, m_termsJa = DefaultTermsJa;
    private string m_privacy = DefaultPrivacy, m_privacyKo = DefaultPrivacyKo, m_privacyJa = DefaultPrivacyJa;
    private string m_store = DefaultStore;

    public string Terms { get => m_terms; set => m_terms = Checked(value, DefaultTerms); }
    public string TermsKo { get => m_termsKo; set => m_termsKo = Checked(value, DefaultTermsKo); }
    public string TermsJa { get => m_termsJa; set => m_termsJa = Checked(value, DefaultTermsJa); }
    public string Privacy { get => m_privacy; set => m_privacy = Checked(value, DefaultPrivacy); }
    public string PrivacyKo { get => m_privacyKo; set => m_privacyKo = Checked(value, DefaultPrivacyKo); }
    public string PrivacyJa { get => m_privacyJa; set => m_privacyJa = Checked(value, DefaultPrivacyJa); }
    public string Store { get => m_store; set => m_store = Checked(value, DefaultStore); }

    /// <summary>The links of <paramref name="world"/> (the defaults until a host sets others).</summary>
    public static GameServiceLinks Of(World world) => world.Services.GetOrAdd<GameServiceLinks>();

    /// <summary>True for an absolute http or https address.</summary>
    public static bool IsWebAddress(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp);

    private static string Checked(string? url, string fallback)
    {
        if (IsWebAddress(url)) return url!;
        Log.Warning($"not a web address, keeping {fallback}: \"{url}\"");
        return fallback;
    }

    /// <summary>The terms page for a localization language code ("ko", "ja", anything else).</summary>
    public string TermsFor(string languageCode) => languageCode switch { "ko" => TermsKo, "ja" => TermsJa, _ => Terms };

    /// <summary>The privacy page for a localization language code.</summary>
    public string PrivacyFor(string languageCode) => languageCode switch { "ko" => PrivacyKo, "ja" => PrivacyJa, _ => Privacy };
}

/// <summary>
/// Achievements without a platform game service: the player is always "signed in", a report of full
/// progress unlocks the achievement in the save, and the view is the options' own achievements view.
/// </summary>
public sealed class LocalAchievements
{
    /// <summary>The ids of the achievements for clearing stage 1, 5, 10, 30 and 50.</summary>
    public const string achievement_level_1 = "achievement_level_1";
    public const string achievement_level_5 = "achievement_level_5";
    public const string achievement_level_10 = "achievement_level_10";
    public const string achievement_level_30 = "achievement_level_30";
    public const string achievement_level_50 = "achievement_level_50";

    /// <summary>The stages that unlock an achievement, in ascending order, with its id.</summary>
    public static readonly IReadOnlyList<(int stage, string id)> Thresholds = new[]
    {
        (1, achievement_level_1), (5, achievement_level_5), (10, achievement_level_10), (30, achievement_level_30), (50, achievement_level_50),
    };

    private readonly World m_world;

    public LocalAchievements(World world) => m_world = world;

    public static LocalAchievements Of(World world) => world.Services.GetOrAdd(() => new LocalAchievements(world));

    /// <summary>The save key that holds whether an achievement is unlocked (1) or not.</summary>
    public static string StoreKey(string id) => "unlocked_" + id;

    /// <summary>A local player is always signed in.</summary>
    public bool IsSignedIn => true;

    public bool IsUnlocked(string id) => m_world.Store.GetInt(StoreKey(id), 0) == 1;

    /// <summary>Reports progress (in percent); 100 unlocks. <paramref name="done"/> hears whether it was kept.</summary>
    public void ReportProgress(string id, double percent, Action<bool>? done)
    {
        if (percent >= 100.0 && !IsUnlocked(id))
        {
            m_world.Store.SetInt(StoreKey(id), 1);
            m_world.Log.Line("achievement unlocked: " + id);
        }
        done?.Invoke(true);
    }
}
