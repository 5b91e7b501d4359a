using System.Numerics;
using Kestrel.Engine;
using Kestrel.Library;

namespace Kestrel.Game.Tests.Tutorial;

/// <summary>
/// The whole game on the shipped data, headless, walked through by the tutorial's pointer: every press
/// goes to the middle of the control the running step lifted, found on screen as the topmost thing
/// there, and before it a press elsewhere checks that the shade takes it.
/// </summary>
public abstract class TutorialWalk : IDisposable
{
    protected readonly MemoryStoreBackend Store = new();
    protected HeadlessHost Host = null!;
    protected static readonly DateTime Start = new(2027, 3, 10, 14, 0, 0, DateTimeKind.Local);
    private DateTime m_now = Start;

    protected World World => Host.World;
    protected TutorialManager Tutorial => TutorialManager.In(World);
    protected UIManager Screens => UIManager.In(World);
    protected UIMain Main => Screens.uiMain;
    protected UserManager User => UserManager.In(World);
    protected RavuDivAnimalSystem Field => RavuDivAnimalSystem.In(World);
    protected static ConstValueObject Consts => s_consts.Value;

    /// <summary>The shipped constants, read once by a game of their own (saves are written before a boot).</summary>
    private static readonly Lazy<ConstValueObject> s_consts = new(() =>
    {
        using var host = new HeadlessHost(assetRoot: RepoPaths.AssetRoot);
        GameApp.Run(host.World);
        Assert.True(host.RunUntil(() => ConstValueObject.Instance is not null, 600));
        return ConstValueObject.Instance!;
    });

    /// <summary>Starts the game on the save as it is (a restart when it ran before) and waits for the meadow.</summary>
    protected void Boot()
    {
        Host?.Dispose();
        m_now = m_now.AddMinutes(3);
        Host = new HeadlessHost(store: Store, device: new FakeDevice { Now = m_now, SystemLanguage = "en-US" }, assetRoot: RepoPaths.AssetRoot);
        CommonLogic.UseRandom(Host.World, new Random(4242));
        RandomUtility.Seed(Host.World, 4242);
        GameApp.Run(Host.World);
        Assert.True(Host.RunUntil(() => World.ActiveScene.Name == "Game" && Screens.Status == GAMESTATUS.MAIN, 900), "the boot never reached the meadow");
        Host.RunFrames(30);
    }

    /// <summary>Writes keys into the save before the next boot.</summary>
    protected void Save(string key, int value) => Store.Data[key] = StoredValue.OfInt(value);

    protected void SaveDone(params string[] keys)
    {
        foreach (var k in keys) Save(k, 1);
    }

    protected bool Started(string key) => World.Store.GetInt(key, 0) == 1;

    /// <summary>Steps until the step <paramref name="key"/> is on screen with its control lifted.</summary>
    protected GameObject WaitForStep(string key, int frames = 600)
    {
        Assert.True(Host.RunUntil(() => Tutorial.ShownStep == key && Tutorial.LiftedControls.Any(), frames),
            $"step {key} never showed (shown: \"{Tutorial.ShownStep}\", waiting: {Tutorial.IsHoldingStep})");
        Host.RunFrames(2);
        if (TutorialManager.StepKeys.Contains(key)) Assert.True(Started(key), $"{key} is not written");
        return Tutorial.LiftedControls.Single();
    }

    /// <summary>The middle of the lifted control's first press area, checked to be the topmost thing there.</summary>
    protected Vector2 LiftedPoint(GameObject control)
    {
        var target = control.GetComponentsInChildren<Widget>().First(w => w.RaycastTarget && w.IsActiveAndEnabled);
        var at = target.LastScreenRect.Center;
        var hit = World.Events.HitTest(at);
        Assert.True(hit is not null && (hit.GameObject == control || hit.Transform.IsChildOf(control.Transform)),
            $"the lifted {control.Name} is not the topmost thing at {at} (found {hit?.GameObject.Name ?? "nothing"})");
        return at;
    }

    /// <summary>Presses a point away from the lifted control: the shade takes it and nothing changes.</summary>
    protected void PressElsewhere(GameObject control)
    {
        var step = Tutorial.ShownStep;
        var lifted = TutorialGlow.LastDrawnRect(control.GetComponent<RectTransform>()!);
        var screen = new Vector2(World.Screen.Width, World.Screen.Height);
        var candidates = new[] { new Vector2(40, 150), new Vector2(screen.X - 40, 150), new Vector2(40, screen.Y - 60), new Vector2(screen.X * 0.5f, screen.Y * 0.4f) };
        var at = candidates.First(p => !lifted.Inflate(20).Contains(p));
        bool popupBefore = Screens.IsPopupOpended();
        int pets = Field.CountPets();
        Assert.IsType<TutorialShade>(World.Events.HitTest(at));
        Host.Tap(at);
        Host.RunFrames(20);
        Assert.Equal(step, Tutorial.ShownStep);
        Assert.Equal(popupBefore, Screens.IsPopupOpended());
        Assert.Equal(pets, Field.CountPets());
    }

    /// <summary>Presses elsewhere, then the lifted control of the running step.</summary>
    protected void PressLifted(string key)
    {
        var control = WaitForStep(key);
        PressElsewhere(control);
        Host.Tap(LiftedPoint(control));
    }

    /// <summary>Closes every popup the way a player would, with its first button.</summary>
    protected void CloseNewPetPopups()
    {
        for (int i = 0; i < 10; i++)
        {
            if (!Host.RunUntil(() => Screens.newPetPopup.IsShown && Screens.newPetPopup.CanPress, 120)) return;
            var popup = Screens.newPetPopup;
            Assert.True(Host.RunUntil(() => popup.GetButton.GameObject.ActiveInHierarchy || popup.NoAdButton.GameObject.ActiveInHierarchy, 400), "the new-pet popup shows no button");
            Host.RunFrames(2);
            var button = new[] { popup.GetButton, popup.NoAdButton, popup.x2AdButton }.First(b => b.GameObject.ActiveInHierarchy);
            Host.Tap(button.GameObject.GetComponentsInChildren<Widget>().First(w => w.RaycastTarget && w.IsActiveAndEnabled).LastScreenRect.Center);
            Host.RunUntil(() => !Screens.newPetPopup.IsShown, 200);
        }
    }

    /// <summary>Puts a pet on the field as a merge would, announcing it (a new highest pet raises the player's reach).</summary>
    protected void Arrive(int id)
    {
        Field.SummonAnimal(id, true, 0);
        Host.RunFrames(30);
    }

    /// <summary>Drags one pet onto another through the field camera and waits for the merge.</summary>
    protected void DragPetOnto(AnimalComponent from, AnimalComponent to)
    {
        var cam = Field.FieldCamera!;
        var a = cam.WorldToScreen(from.Transform.Position);
        var b = cam.WorldToScreen(to.Transform.Position);
        Host.Press(a);
        Host.DragTo(b, 12);
        Host.Release();
    }

    public void Dispose()
    {
        Host?.Dispose();
        GC.SuppressFinalize(this);
    }
}
