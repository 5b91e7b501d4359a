using Kestrel.Engine;

namespace Kestrel.Game;

/// <summary>The main scene's controller (its object is the scene's "SceneMaster"): restores the
/// player's profile when created and sets up the main screen when it first runs.</summary>
public sealed class GameSceneMaster : Component
{
    protected override void Awake() => World.Game().Boot.CreateUser();

    protected override void Start()
    {
        World.Game().Boot.SetMainScreen();
        UpdateCameraSize();
    }

    /// <summary>The main screen fits its camera elsewhere; kept for the scene flow's call.</summary>
    public void UpdateCameraSize() { }
}
