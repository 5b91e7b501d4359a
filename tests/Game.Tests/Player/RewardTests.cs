/*
 * Checks how rewards change a user's balances, which hooks they set off, and how RewardItem draws
 * them. The constructor puts recorders into the Links hooks, all writing to one list, so a test
 * can compare the exact calls that AddReward made and their order. Tests that need passive levels
 * or monster data set them before Start, then act on the user it returns. The display tests build
 * a small canvas with MakeDisplay, call SetRewardItem and read the text, sprite, size and rotation
 * back.
 */
using System.Numerics;
using Kestrel.Engine;

namespace Kestrel.Game.Tests.Player;

public class RewardTests : PlayerTest
{
    /// <summary>
    /// Shared by all the hooks, so the order between different hooks is checked as well. xUnit
    /// makes a new instance for each test case, so the list starts empty.
    /// </summary>
    private readonly List<string> m_calls = new();

    public RewardTests()
    {
        Links.ShowGoldEffect = () => m_calls.Add("gold effect");
        Links.ShowJewelEffect = () => m_calls.Add("jewel effect");
        Links.ShowSpSummonEffect = () => m_calls.Add("summon effect");
        Links.SetSpecialSummonButton = () => m_calls.Add("summon button");
        Links.CheckMainRedDot = () => m_calls.Add("badges");
    }

    [Fact]
    public void APaymentMayGoBelowZeroAndPlaysNoEffect()
    {
        var user = Start();
        user.Gold = 300;
        // 300 − 500 = −200: the balance is not held at zero, and a negative amount must leave the
        // recorder empty.
        user.AddReward(REWARD_TYPE.GOLD, -500);
        Assert.Equal(-200, user.Gold);
        Assert.Equal("-200", Store.GetString("gold"));
        Assert.Empty(m_calls);
    }

    /// <summary>
    /// Counted rewards lose their fraction toward zero: 2.9 adds 2, and −1.5 takes 1, not the 2
    /// that rounding down would take. A null effect means that no hook may be called, as for a
    /// negative summon count.
    /// </summary>
    [Theory]
    [InlineData(REWARD_TYPE.JEWEL, 150.0, 150.0, "jewel effect")]
    [InlineData(REWARD_TYPE.GOLD, 1500.0, 1500.0, "gold effect")]
    [InlineData(REWARD_TYPE.SPECIALSUMMON, 2.9, 2.0, "summon effect")]
    [InlineData(REWARD_TYPE.SPECIALSUMMON, -1.5, -1.0, null)]
    [InlineData(REWARD_TYPE.SPECIALSKILL, 2.9, 2.0, null)]
    [InlineData(REWARD_TYPE.EQUIPSUMMON, 10.99, 10.0, null)]
    [InlineData(REWARD_TYPE.INGAMETIME, 60.0, 0.0, null)]
    public void RewardsAddToTheirBalance(REWARD_TYPE type, double amount, double gained, string? effect)
    {
        var user = Start();
        // A type without a balance of its own falls through to the sum of the five, so in-game
        // time, with a gain of 0, is checked against all of them.
        double Balance() => type switch
        {
            REWARD_TYPE.JEWEL => user.Jewel,
            REWARD_TYPE.GOLD => user.Gold,
            REWARD_TYPE.SPECIALSUMMON => user.SpecialCount,
            REWARD_TYPE.SPECIALSKILL => user.SpecialSkill,
            REWARD_TYPE.EQUIPSUMMON => user.EquipSummon,
            _ => user.Gold + user.Jewel + user.SpecialCount + user.SpecialSkill + user.EquipSummon,
        };
        double before = Balance();
        // Passes the type as a number, where the other tests pass the enum value, so both ways of
        // calling are covered.
        user.AddReward((int)type, amount);
        Assert.Equal(before + gained, Balance());
        // Compares the whole list, so a stray summon button or badge call fails the test too;
        // those belong to the main screen, which is not set up here.
        Assert.Equal(effect is null ? Array.Empty<string>() : new[] { effect }, m_calls);
        Assert.Empty(Links.SummonedAnimals);
    }

    [Fact]
    public void CountersStayWithinTheirRange()
    {
        var user = Start();
        // 1e12 is far above int.MaxValue (2,147,483,647), so the count must stop at the limit.
        user.AddReward(REWARD_TYPE.SPECIALSKILL, 1e12);
        Assert.Equal(int.MaxValue, user.SpecialSkill);
        // One more at the limit would wrap to a negative number in plain int addition; the count
        // has to stay where it is.
        user.AddReward(REWARD_TYPE.SPECIALSKILL, 1);
        Assert.Equal(int.MaxValue, user.SpecialSkill);
    }

    /// <summary>
    /// The badge call comes last, after the effects of the type. It is made even for 77, a number
    /// used here as an unknown type, which must leave gold and jewels alone.
    /// </summary>
    [Theory]
    [InlineData(REWARD_TYPE.INGAMETIME, new[] { "badges" })]
    [InlineData(REWARD_TYPE.SPECIALSUMMON, new[] { "summon effect", "summon button", "badges" })]
    [InlineData((REWARD_TYPE)77, new[] { "badges" })]
    public void OnTheMainScreenEveryRewardRefreshesTheBadges(REWARD_TYPE type, string[] calls)
    {
        var user = Start();
        double gold = user.Gold, jewel = user.Jewel;
        Links.IsGameStatusMain = () => true;
        user.AddReward(type, 60);
        Assert.Equal(calls, m_calls);
        Assert.Equal((gold, jewel), (user.Gold, user.Jewel));
    }

    /// <summary>
    /// The summon grade is 1 + the upgrade level, and the reward adds 2. Level 9 gives 10 + 2 = 12,
    /// held to 10, the last of the chain. The granted id is also held to the highest pet reached,
    /// but the displayed id is not, hence 5 against 6 in the first row.
    /// </summary>
    [Theory]
    [InlineData(5, 3, 5, 6)]     // summon grade 4 + 2 = 6, held to the highest pet reached; shown as 6
    [InlineData(9, 3, 6, 6)]
    [InlineData(20, 9, 10, 10)]  // never past the end of the chain
    [InlineData(3, 0, 3, 3)]
    public void TheRewardMonsterIsAFewGradesAboveTheSummonGrade(int lastEnabled, int upgradeLevel, int granted, int shown)
    {
        SetPassiveLevel(PASSIVE_TYPE.UPGRADESUMMON, upgradeLevel);
        var user = Start();
        user.LastEnabledPetId = lastEnabled;
        Assert.Equal(granted, user.GetRewardMonsterId());
        Assert.Equal(shown, user.GetRewardMonsterDisplayId());
    }

    /// <summary>
    /// A part of a pet counts as a whole one, so 2.5 summons 3, while zero and negative amounts
    /// summon none.
    /// </summary>
    [Theory]
    [InlineData(3.0, 3)]
    [InlineData(2.5, 3)]
    [InlineData(1.0, 1)]
    [InlineData(0.0, 0)]
    [InlineData(-2.0, 0)]
    public void AMonsterRewardSummonsThatManyPets(double amount, int pets)
    {
        var user = Start();
        user.LastEnabledPetId = 5;
        user.AddReward(REWARD_TYPE.MONSTER, amount);
        // Grade 1 + 2 gives pet 3, below the highest pet reached, 5. The pets come without
        // evolution and at tier 0.
        Assert.Equal(Enumerable.Repeat(new TestServices.SummonRecord(3, false, 0), pets), Links.SummonedAnimals);
    }

    [Fact]
    public void WithoutAChainEndThereIsNoRewardMonster()
    {
        // Gives monster 10 a successor, so the chain has no last monster to hold the grade to. The
        // id is then null, and the reward logs the problem instead of summoning.
        Monsters[10] = Changes(("nextid", 11));
        var user = Start();
        user.AddReward(REWARD_TYPE.MONSTER, 2);
        Assert.Empty(Links.SummonedAnimals);
        Assert.Null(user.GetRewardMonsterId());
        Assert.True(Host.World.Log.Contains("No reward monster"));
    }

    // ---- Reward display --------------------------------------------------------------------

    private sealed class Display
    {
        public RewardItem Item = null!;
        public GameObject Light = null!;
    }

    /// <summary>
    /// Each icon has a size of its own, from 41×31 to 46×36, so a size left over from another icon
    /// would show up.
    /// </summary>
    private static readonly Sprite[] s_icons =
        Enumerable.Range(1, 6).Select(t => new Sprite($"icon_{t}", (_, _, _) => { }, new Vector2(40 + t, 30 + t))).ToArray();

    /// <summary>
    /// Builds the item with a light, an icon and an amount text as children, and wires them to
    /// RewardItem by hand.
    /// </summary>
    private Display MakeDisplay()
    {
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        var item = new GameObject("Reward", canvas.Transform);
        item.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 200));
        var light = new GameObject("Light", item.Transform);
        light.AddComponent<Image>();
        var icon = new GameObject("Icon", item.Transform);
        var image = icon.AddComponent<Image>();
        var amount = new GameObject("Amount", item.Transform);
        var text = amount.AddComponent<Text>();
        amount.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -80), new Vector2(200, 40));
        var reward = item.AddComponent<RewardItem>();
        reward.Light = light;
        reward.Icon = image;
        reward.Amount = text;
        reward.IconList.AddRange(s_icons);
        // Starts hidden, so the on-screen check passes only if SetRewardItem shows the item
        // itself.
        item.SetActive(false);
        return new Display { Item = reward, Light = light };
    }

    /// <summary>
    /// Each type has its own format: seconds, a plain number, a thousands letter, a plus sign or a
    /// count. A special summon shows 2.5 although granting it would add just 2.
    /// </summary>
    [Theory]
    [InlineData(REWARD_TYPE.INGAMETIME, 30.0, "+30s")]
    [InlineData(REWARD_TYPE.JEWEL, 150.0, "150")]
    [InlineData(REWARD_TYPE.GOLD, 1500.0, "1.50A")]
    [InlineData(REWARD_TYPE.SPECIALSKILL, 3.0, "+3")]
    [InlineData(REWARD_TYPE.SPECIALSUMMON, 2.5, "2.5")]
    [InlineData(REWARD_TYPE.MONSTER, 2.0, "x2")]
    public void ARewardShowsItsAmountOnScreen(REWARD_TYPE type, double amount, string text)
    {
        Start();
        var d = MakeDisplay();
        d.Item.SetRewardItem(type, amount, light: false, scale: false);
        // The text can be found on the screen only once a frame has been drawn.
        Host.Step();
        Assert.NotNull(Host.Screen.FindText(text));
    }

    /// <summary>
    /// The scale flag matters for some types only: it enlarges the equipment icon to 1.3 and leaves
    /// gold at 1.
    /// </summary>
    [Theory]
    [InlineData(REWARD_TYPE.JEWEL, false, "icon_1", 1f)]
    [InlineData(REWARD_TYPE.EQUIPSUMMON, false, "icon_6", 1f)]
    [InlineData(REWARD_TYPE.EQUIPSUMMON, true, "icon_6", 1.3f)]
    [InlineData(REWARD_TYPE.GOLD, true, "icon_2", 1f)]
    public void IconsComeFromTheListAtTheirOwnSize(REWARD_TYPE type, bool scale, string icon, float size)
    {
        Start();
        var d = MakeDisplay();
        d.Item.SetRewardItem(type, 1, light: false, scale);
        Assert.Equal(icon, d.Item.Icon!.Sprite!.Name);
        Assert.Equal(d.Item.Icon.Sprite.NativeSize, d.Item.Icon.RectTransform.SizeDelta);
        Assert.Equal(new Vector3(size), d.Item.Icon.Transform.LocalScale);
    }

    [Fact]
    public void AMonsterRewardShowsTheThumbnailOfTheShownMonster()
    {
        // The thumbnail is looked up as "Thumbnail/" plus this name, which is why the sprite is
        // registered under that path below.
        Monsters[6] = Changes(("atk", 6f), ("nextid", 7), ("thumbnail", "pet_six"));
        SetPassiveLevel(PASSIVE_TYPE.UPGRADESUMMON, 3);
        var thumb = new Sprite("pet six", (_, _, _) => { }, new Vector2(64, 48));
        Host.World.Resources.RegisterSprite(thumb, "Thumbnail/pet_six");
        var user = Start();
        user.LastEnabledPetId = 5;   // the grant would be 5, the display shows 6
        var d = MakeDisplay();
        d.Item.SetRewardItem(REWARD_TYPE.MONSTER, 1, light: false, scale: true);
        Assert.Same(thumb, d.Item.Icon!.Sprite);
        Assert.Equal(new Vector2(64, 48), d.Item.Icon.RectTransform.SizeDelta);
        Assert.Equal(new Vector3(0.9f), d.Item.Icon.Transform.LocalScale);
    }

    [Fact]
    public void TheGlowTurnsOneDegreeAFrameWhileShown()
    {
        Start();
        var d = MakeDisplay();
        d.Item.SetRewardItem(REWARD_TYPE.JEWEL, 10, light: true, scale: false);
        // The turn goes by frames, not by seconds: 90 frames make 90 degrees.
        Host.RunFrames(90);
        Assert.Equal(90f, d.Light.Transform.LocalEulerAngles.Z, 0.5f);

        // Without light the glow is hidden and stops turning; its angle stays at 90 and is not
        // reset.
        d.Item.SetRewardItem(REWARD_TYPE.JEWEL, 10, light: false, scale: false);
        Assert.False(d.Light.ActiveSelf);
        Host.RunFrames(30);
        Assert.Equal(90f, d.Light.Transform.LocalEulerAngles.Z, 0.5f);
    }
}
