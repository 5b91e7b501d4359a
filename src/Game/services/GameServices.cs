using Kestrel.Engine;

namespace Kestrel.Game;

/// <summary>
/// The services through which the game's parts reach each other, one set per world. Each starts as
/// its "not available" form (<see cref="NotAvailable"/>), which describes a world where that part is
/// not running; <see cref="GameWiring"/> registers the real ones when the game starts, and tests
/// register fakes. A part asks its own world: <c>World.Game().Sound.PlaySound("touch")</c>.
/// <para>A new feature plugs in by implementing its interface and replacing one registration in
/// <see cref="GameWiring.Register"/>.</para>
/// </summary>
public sealed class GameServices
{
    /// <summary>The start-up and scene-flow steps.</summary>
    public IBootSteps Boot { get; set; } = NotAvailable.Boot;

    /// <summary>The pet field, as the player state and the screens use it.</summary>
    public IPetField Field { get; set; } = NotAvailable.Field;

    /// <summary>What the screen owner tells the rest of the game about what is on screen.</summary>
    public IScreenState Screens { get; set; } = NotAvailable.Screens;

    /// <summary>The main screen's reactions to changes of the player state.</summary>
    public IMainScreenView MainScreen { get; set; } = NotAvailable.MainScreen;

    /// <summary>The system back key's listeners.</summary>
    public IBackKey BackKey { get; set; } = NotAvailable.BackKey;

    /// <summary>The tutorial.</summary>
    public ITutorial Tutorial { get; set; } = NotAvailable.Tutorial;

    /// <summary>The mission chain's step counter.</summary>
    public IMissions Missions { get; set; } = NotAvailable.Missions;

    /// <summary>Sound effects, music and vibration.</summary>
    public ISound Sound { get; set; } = NotAvailable.Sound;

    /// <summary>Rewarded actions and the ad banner.</summary>
    public IRewardedActions Ads { get; set; } = NotAvailable.Ads;

    /// <summary>Analytics events.</summary>
    public IAnalytics Analytics { get; set; } = NotAvailable.Analytics;

    /// <summary>The battle's projectiles.</summary>
    public IProjectiles Projectiles { get; set; } = NotAvailable.Projectiles;

    /// <summary>The ranking's report of a new best stage.</summary>
    public IRankingReport Ranking { get; set; } = NotAvailable.Ranking;

    /// <summary>What follows a gain of experience: the level-up check and the level display.</summary>
    public IProgression Progression { get; set; } = NotAvailable.Progression;

    /// <summary>The reward, daily-gift and rating popups.</summary>
    public IRewardPopups RewardPopups { get; set; } = NotAvailable.RewardPopups;

    /// <summary>The reminders scheduled while the game is away.</summary>
    public IReminders Reminders { get; set; } = NotAvailable.Reminders;

    /// <summary>Selling pets.</summary>
    public ITrash Trash { get; set; } = NotAvailable.Trash;

    /// <summary>The application around the game: how the device is held, quitting.</summary>
    public IApplicationShell Application { get; set; } = NotAvailable.Application;
}

/// <summary>Finding a world's <see cref="GameServices"/>.</summary>
public static class GameServicesAccess
{
    /// <summary>The services of <paramref name="world"/> (made with every part "not available" on first use).</summary>
    public static GameServices Game(this World world) => world.Services.GetOrAdd<GameServices>();
}
