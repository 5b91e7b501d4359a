/*
 * Checks the field's passing visuals: effects that expire, follow or report, damage numbers,
 * particle effects, animation state hooks and the fever reward popup. Each test calls Start from
 * FieldTest first, sets up its component and moves time through the host. Lifetimes are probed
 * just before and just after they run out. Damage numbers and particle effects in the game scene
 * are hidden for reuse, while other effects are destroyed, so the checks tell inactive from gone.
 * The popup test also fills static localization tables that it must empty again.
 */
using System.Numerics;
using Kestrel.Engine;

namespace Kestrel.Game.Tests.Field;

public sealed class EffectTests : FieldTest
{
    /// <summary>
    /// The life is set after the component is added but before a frame runs; 0 means no limit.
    /// </summary>
    private EffectComponent MakeEffect(float life)
    {
        var fx = new GameObject(World, "Fx").AddComponent<EffectComponent>();
        fx.autoDisableTime = life;
        return fx;
    }

    [Fact]
    public void An_effect_without_a_lifetime_stays_until_removed()
    {
        Start();
        var fx = MakeEffect(0f);
        Host.RunSeconds(10f);
        Assert.True(fx.IsAlive);
    }

    [Fact]
    public void An_effect_removes_itself_after_its_lifetime_of_game_time()
    {
        Start();
        var fx = MakeEffect(1.5f);
        // Only game time counts: 1.45 s, then 5 s on a stopped clock that add nothing, then 0.1 s
        // more make 1.55 s, past the limit of 1.5.
        Host.RunSeconds(1.45f);
        Assert.True(fx.IsAlive);
        World.Clock.TimeScale = 0f;            // a paused game keeps it
        Host.RunSeconds(5f);
        Assert.True(fx.IsAlive);
        World.Clock.TimeScale = 1f;
        Host.RunSeconds(0.1f);
        Assert.False(fx.IsAlive);
    }

    [Fact]
    public void A_following_effect_stays_where_its_target_last_was_once_the_target_is_gone()
    {
        Start();
        var pet = Place(1, 1f, 2f);
        var fx = MakeEffect(0f);
        fx.SetTarget(pet.GameObject, new Vector3(0, 1f, 0), follow: true);
        pet.Transform.Position = new Vector3(-2f, 0, 3f);
        // Following happens during a frame: the pet at (-2, 0, 3) plus the offset (0, 1, 0) gives
        // (-2, 1, 3).
        Host.Step();
        Assert.Equal(new Vector3(-2f, 1f, 3f), fx.Transform.Position);
        Field.RemoveAnimal(pet, true);
        Host.RunFrames(3);
        Assert.True(fx.IsAlive);
        Assert.Equal(new Vector3(-2f, 1f, 3f), fx.Transform.Position);
    }

    [Fact]
    public void An_effect_placed_once_does_not_follow_and_a_missing_target_leaves_it_alone()
    {
        Start();
        var pet = Place(1, 1f, 2f);
        var fx = MakeEffect(0f);
        fx.SetTarget(pet.GameObject, new Vector3(0, 0, -2f), follow: false);
        // Placed within the call, with no frame in between: (1, 0, 2) + (0, 0, -2) = (1, 0, 0).
        Assert.Equal(new Vector3(1f, 0, 0), fx.Transform.Position);
        pet.Transform.Position = Vector3.Zero;
        Host.Step();
        Assert.Equal(new Vector3(1f, 0, 0), fx.Transform.Position);
        // A null target must not throw, and the offset is not applied on its own.
        fx.SetTarget(null, Vector3.One, follow: false);
        Assert.Equal(new Vector3(1f, 0, 0), fx.Transform.Position);
    }

    [Fact]
    public void An_appear_effect_reports_once()
    {
        Start();
        var fx = new GameObject(World, "Appear").AddComponent<AppearEffect>();
        int n = 0;
        fx.Appear = () => n++;
        fx.AppearDone();
        fx.AppearDone();
        Assert.Equal(1, n);
        fx.DestroyObject();
        Host.Step();
        Assert.False(fx.IsAlive);
    }

    [Fact]
    public void A_damage_number_asked_for_before_any_manager_makes_the_manager_first()
    {
        Start();
        // The manager must not exist yet, since reading Instance is what creates it.
        Assert.Null(World.Find(DamageTextManager.ObjectName));
        var number = DamageTextManager.Instance.ShowDamageText(12345, new Vector3(0, 2f, 0), DamageTextType.Basic, "");
        var manager = World.Find(DamageTextManager.ObjectName)!.GetComponent<DamageTextManager>()!;
        Assert.Same(manager, DamageTextManager.Instance);
        Assert.True(manager.GameObject.Persistent);
        // There is one template for each enum value, in enum order and named after it; GetNumber
        // finds a template by that name.
        Assert.Equal(Enum.GetValues<DamageTextType>().Select(t => t.ToString()), manager.numberPrefabs.Select(p => p.Name));
        Assert.False(manager.Transform.Find(DamageTextManager.NumbersNodeName)!.GameObject.ActiveSelf);
        // 12345 is 12.345 thousands, shown with two decimals and the letter A.
        Assert.Equal("12.34A", number.Value);
        Host.Step();
        Assert.NotNull(Host.Screen.FindText("12.34A"));
        Host.RunSeconds(1f);
        Assert.Null(Host.Screen.FindText("12.34A"));
        Assert.False(number.GameObject.ActiveSelf);
    }

    [Fact]
    public void Damage_numbers_are_reused_and_an_unknown_kind_is_refused()
    {
        Start();
        var manager = DamageTextManager.Instance;
        var first = manager.ShowDamageText(5, Vector3.Zero, DamageTextType.BigNumbers, "x");
        Assert.Equal("x5", first.Value);
        Assert.Same(manager.GetNumber("BigNumbers"), first.Template);
        Assert.Null(manager.GetNumber("Nope"));
        // 1.2 s is long enough for the first number to finish and go idle, so the next call takes
        // it back. The third call comes while that one is still showing and needs an object of its
        // own.
        Host.RunSeconds(1.2f);
        var again = manager.ShowDamageText(6, Vector3.Zero, DamageTextType.BigNumbers, "");
        Assert.Same(first, again);
        var busy = manager.ShowDamageText(7, Vector3.Zero, DamageTextType.BigNumbers, "");
        Assert.NotSame(again, busy);
        // A kind passed as a number outside the known ones throws instead of falling back to
        // another template.
        Assert.Throws<ArgumentOutOfRangeException>(() => manager.ShowDamageText(1, Vector3.Zero, 10, ""));
    }

    [Theory]
    [InlineData(false, true)]    // outside the game scene the effect destroys itself
    [InlineData(true, false)]    // in the game scene it only hides, for reuse
    public void A_particle_effect_hides_when_its_particles_are_done(bool gameScene, bool destroyed)
    {
        Start();
        // The presence of an object with this name is what tells the effect that it is in the game
        // scene.
        if (gameScene) new GameObject(World, AutoDestroyPS.ScreenOwnerName);
        // The build bracket holds back the component's start-up until its fields are set, so
        // timeLeft comes out as duration 1 + startLifetime 0.5 = 1.5 with no frame run.
        World.BeginBuild();
        var ps = new GameObject(World, "Sparks").AddComponent<AutoDestroyPS>();
        ps.startLifetime = 0.5f;
        ps.duration = 1f;
        World.EndBuild();
        Assert.Equal(1.5f, ps.timeLeft);
        Host.RunSeconds(1.45f);
        Assert.True(ps.GameObject.ActiveInHierarchy);
        Host.RunSeconds(0.1f);
        Assert.False(ps.GameObject.ActiveInHierarchy);
        Assert.Equal(destroyed, ps.GameObject.IsDestroyed);
    }

    [Fact]
    public void Animation_state_hooks_drive_animator_parameters()
    {
        Start();
        var animator = new GameObject(World, "Anim").AddComponent<Animator>();
        var a = new AnimState("A", 1f, loop: true);
        var b = new AnimState("B", 1f, loop: true);
        animator.AddState(a).AddState(b);
        new BoolOperator1 { boolName = "one", status = true }.Install(a);
        new BoolOperator2 { boolName = "two", status = true }.Install(a);
        var timer = new ResetTimer { timerName = "t" }.Install(a);

        // Both are set before A is played, to show that neither trigger is still pending half a
        // second into it.
        animator.SetTrigger("combo");
        animator.SetTrigger("roll");
        animator.Play("A");
        Assert.False(animator.GetBool("two"));   // set on entering
        Host.RunSeconds(0.5f);
        Assert.True(animator.GetBool("one"));
        Assert.False(animator.ConsumeTrigger("combo"));
        Assert.False(animator.ConsumeTrigger("roll"));
        Assert.InRange(animator.GetFloat("t"), 0.45f, 0.55f);

        animator.Play("B");
        // Leaving A zeroes both the timer and its animator parameter at once, without a frame in
        // between.
        Assert.Equal(0f, animator.GetFloat("t"));
        Assert.Equal(0f, timer.time);
    }
}

public sealed class FeverRewardPopupTests : FieldTest
{
    [Fact]
    public void The_popup_is_emptied_and_filled_with_pet_pictures_and_names()
    {
        Start(u => u.LastEnabledPetId = 3);
        var list = new AnimalListObject();
        for (int i = 1; i <= 3; i++) list.animalObjects.Add(new AnimalObject { modelPath = $"Prefabs/Pet{i:00}", modelOnUIPath = $"Prefabs/Pet{i:00}" });
        World.Resources.RegisterAsset(AnimalListObject.AssetName, list);
        // The tables are static and outlive this world, so they are emptied before filling and
        // again in the finally block, even when a check fails.
        LocalizationManager.Clear();
        LocalizationManager.Dictionary["en"] = new Dictionary<string, string> { ["pet.pet03"] = "Cloudpuff" };
        int ratings = 0;
        Links.OfferRatingPopup = () => ratings++;
        var music = new List<string>();
        Links.PlayMusic = m => music.Add(m);
        try
        {
            var root = new GameObject(World, "FeverReward");
            var popup = root.AddComponent<UIFeverRewardPopup>();
            var slot = new GameObject(World, "Slot", root.Transform) { Layer = GameLayers.UI }.Transform;
            var name = new GameObject(World, "Name", root.Transform).AddComponent<Text>();
            var auto = new GameObject(World, "Auto", root.Transform).AddComponent<Text>();
            popup.parentList.Add(slot);
            popup.textListName.Add(name);
            popup.textListAuto.Add(auto);

            // SetPet hangs the model under the slot and puts it on the UI layer. The model serves
            // as a still picture, so its animator and shadow must be off.
            var model = popup.SetPet(3, slot, name)!;
            Assert.Same(slot, model.Transform.Parent);
            Assert.Equal(GameLayers.UI, model.Layer);
            Assert.Equal("Cloudpuff", name.Value);
            var pet = model.GetComponent<AnimalComponent>()!;
            Assert.False(pet.animator!.Enabled);
            Assert.False(pet.renderer!.ShowsShadow);

            popup.ShowFeverReward();
            // The step lets the removal of the old model take effect before the slot's children
            // are counted.
            Host.Step();
            Assert.Equal("", name.Value);
            Assert.False(auto.GameObject.ActiveSelf);
            Assert.Equal(0, slot.ChildCount);

            popup.Show();
            popup.OnClickCloseButton();
            Assert.Equal(new[] { "hud" }, music);
            // Counts the sounds of all the popup calls above, not only those of the last Show.
            Assert.Equal(2, Sounds.Count(s => s == "open"));
            Assert.Equal(1, ratings);   // the highest pet 3 reaches the rating condition 3
            Assert.False(root.ActiveSelf);
        }
        finally { LocalizationManager.Clear(); }
    }
}
