/*
 * Checks the shared objects read from asset files (constants, reward lists, pet models) and the
 * table of global values. A test puts file text or a ready object into the current world's
 * resources, then reads the static Instance, which loads on first use. The feeding has to come
 * first, because a loaded object is kept for that world and later text is ignored. Errors in a
 * file therefore surface at Instance, not at the feeding call.
 */
namespace Kestrel.Game.Tests.Data;

public class ConstantAssetTests : DataTest
{
    /// <summary>
    /// Wraps the entries in a complete property list and stores it under the asset folder, whereas
    /// the base class's Feed writes one level up, directly under "Logic/".
    /// </summary>
    private void FeedAsset(string name, string body) => Resources.OverrideText(DataObject.Folder + name, Plist.File(body));

    /// <summary>
    /// An empty dict still counts as a present file, so Instance is an object holding its initial
    /// values rather than null.
    /// </summary>
    [Fact]
    public void ANewConstantAssetHasTheInitialValues()
    {
        FeedAsset("ConstValues", "");
        var c = ConstValueObject.Instance!;
        Assert.Equal(300f, c.DungeonWaitingTime);
        Assert.Equal(30, c.DungeonCondition);
        Assert.Equal(0f, c.AnimalCooltime);
        Assert.Equal((10, 0.1f, 7f, 1.1, 11, 0.02f, 600f), (c.cameraSizeStart, c.adjustCameraSizeValue, c.upgradeSummonCondition,
            c.PurchaseMonster, c.SummonEquipOne, c.EquipSummonOneInterval, c.GameTime));
    }

    [Fact]
    public void TheFileSetsOnlyTheFieldsItNames()
    {
        // The literal's type picks the XML element: 12 becomes integer, 4.5f real and 1.25 double,
        // each matching its field. The unknown key must only be logged, without stopping the load.
        FeedAsset("ConstValues", Plist.Entry("MaximumAnimalCount", 12) + Plist.Entry("AnimalCooltime", 4.5f) +
                                 Plist.Entry("PurchaseMonster", 1.25) + Plist.Entry("notAField", 1));
        var c = ConstValueObject.Instance!;
        Assert.Equal((12, 4.5f, 1.25), (c.MaximumAnimalCount, c.AnimalCooltime, c.PurchaseMonster));
        Assert.Equal(300f, c.DungeonWaitingTime);
        Assert.True(Host.World.Log.Contains("unknown field \"notAField\""));
    }

    [Fact]
    public void TheConstantsAreLoadedOnceAndShared()
    {
        FeedAsset("ConstValues", Plist.Entry("DungeonCondition", 40));
        var first = ConstValueObject.Instance;
        // This text arrives after the load, so the value stays 40 and never becomes 99.
        FeedAsset("ConstValues", Plist.Entry("DungeonCondition", 99));
        Assert.Same(first, ConstValueObject.Instance);
        Assert.Equal(40, ConstValueObject.Instance!.DungeonCondition);
    }

    [Fact]
    public void EachWorldLoadsItsOwnAsset()
    {
        FeedAsset("ConstValues", Plist.Entry("DungeonCondition", 40));
        Assert.Equal(40, ConstValueObject.Instance!.DungeonCondition);
        // A new host becomes the current world, and nothing was fed to it, so Instance finds no
        // asset there.
        using (var other = new Kestrel.Engine.HeadlessHost())
            Assert.Null(ConstValueObject.Instance);
        // The first world has to be made current again before Instance can return its object.
        Host.World.MakeCurrent();
        Assert.Equal(40, ConstValueObject.Instance!.DungeonCondition);
    }

    [Fact]
    public void AMissingAssetGivesNoneUntilItIsThere()
    {
        Assert.Null(ConstValueObject.Instance);
        Assert.Null(ConstValueObject.Instance);
        // Two failed reads log one message, yet the failure is not final: the text fed next is
        // still picked up.
        Assert.Equal(1, Host.World.Log.Count("Not find Asset(Logic/Assets/ConstValues)"));
        FeedAsset("ConstValues", Plist.Entry("FireBallStageLimit", 5));
        Assert.Equal(5, ConstValueObject.Instance!.FireBallStageLimit);
    }

    [Fact]
    public void AnAssetRegisteredByCodeIsUsedAsItIs()
    {
        var c = new ConstValueObject { DKUnlockCondition = 3 };
        // Registration uses the bare name without a folder, and Instance returns that very object.
        Resources.RegisterAsset("ConstValues", c);
        Assert.Same(c, ConstValueObject.Instance);
    }

    /// <summary>
    /// Kinds are matched strictly, with no widening: the int 300 is refused by a real field
    /// although the number would fit, and real and double are separate kinds as well.
    /// </summary>
    [Theory]
    [InlineData("DungeonWaitingTime", 300, "Key \"DungeonWaitingTime\" is integer, expected real")]
    [InlineData("DungeonCondition", 30f, "Key \"DungeonCondition\" is real, expected integer")]
    [InlineData("PurchaseMonster", 1.1f, "Key \"PurchaseMonster\" is real, expected double")]
    public void AConstantOfAnotherKindFailsNamingTheFile(string key, object value, string reason)
    {
        FeedAsset("ConstValues", Plist.Entry(key, value));
        var e = Assert.Throws<DataFileException>(() => ConstValueObject.Instance);
        Assert.Equal(reason, e.Reason);
        Assert.Equal("Logic/Assets/ConstValues", e.FileName);
    }

    /// <summary>
    /// A null minutes value leaves offlineMaxTime out of the entry, and a call without entries
    /// gives an empty array.
    /// </summary>
    private static string Rewards(params (int type, int amount, float? minutes)[] entries) =>
        "<array>" + string.Concat(entries.Select(e => Plist.Dict(new (string, object?)[] { ("type", e.type), ("amount", e.amount), ("offlineMaxTime", e.minutes) }))) + "</array>";

    [Fact]
    public void RewardListsInOrder()
    {
        // dailyEveningRewards is left out while the weekend list is present but empty; both must
        // read as empty lists.
        FeedAsset("RewardsObject",
            "<key>offlineRewards</key>" + Rewards((2, 50, 120f), (1, 5, 60f)) +
            "<key>dailyRewards</key>" + Rewards((3, 1, null)) +
            "<key>dailyEveningWeekendRewards</key>" + Rewards());
        var r = RewardsObject.Instance!;
        Assert.Equal(new[] { (REWARD_TYPE.GOLD, 50, 120f), (REWARD_TYPE.JEWEL, 5, 60f) }, r.offlineRewards.Select(x => (x.type, x.amount, x.offlineMaxTime)));
        Assert.Equal((REWARD_TYPE.SPECIALSUMMON, 0f), (r.dailyRewards[0].type, r.dailyRewards[0].offlineMaxTime));
        Assert.Empty(r.dailyEveningRewards);
        Assert.Empty(r.dailyEveningWeekendRewards);
        Assert.Same(r, RewardsObject.Instance);
    }

    [Fact]
    public void ARewardWithoutItsAmountFails()
    {
        // The type is given, so only the amount is missing. Unlike offlineMaxTime, which falls
        // back to 0, it is required, and the error counts entries from 0.
        FeedAsset("RewardsObject", "<key>dailyRewards</key><array><dict><key>type</key><integer>1</integer></dict></array>");
        var e = Assert.Throws<DataFileException>(() => RewardsObject.Instance);
        Assert.Equal("\"dailyRewards\" entry 0: Missing key \"amount\"", e.Reason);
        Assert.Equal("Logic/Assets/RewardsObject", e.FileName);
    }

    [Fact]
    public void ThePetModelListMapsPetNumbersToTemplates()
    {
        FeedAsset("AnimalListObject", "<key>animalObjects</key><array>" +
            Plist.Dict(new (string, object?)[] { ("model", "Prefabs/Chick"), ("modelOnUI", "Prefabs/UI/Chick") }) +
            Plist.Dict(new (string, object?)[] { ("model", "Prefabs/Duck"), ("modelOnUI", "Prefabs/UI/Duck") }) + "</array>");
        // Only the duck's UI model gets a template, so modelOnUI resolves while model, whose path
        // has none, is null.
        Resources.RegisterTemplate("Prefabs/UI/Duck", (w, parent) => new Kestrel.Engine.GameObject("Duck"));
        var list = AnimalListObject.Instance!;
        Assert.Equal(2, list.animalObjects.Count);
        Assert.Empty(list.SPAnimalObjects);
        // Pet numbers start at 1: number 2 is the second entry, and 0 and 3 fall outside the two
        // entries and give null.
        var duck = list.GetAnimalObject(2)!;
        Assert.Equal("Duck", duck.ModelOnUIName);
        Assert.Equal("Duck", duck.modelOnUI!.Name);
        Assert.Null(duck.model);
        Assert.Null(list.GetAnimalObject(0));
        Assert.Null(list.GetAnimalObject(3));
    }

    [Fact]
    public void GlobalValuesAreOneRecordOfReals()
    {
        var keys = typeof(GlobalValueData).GetProperties().Select(p => p.Name).ToList();
        Assert.Equal(47, keys.Count);
        // Each property gets its own position as value, so a value read into the wrong property
        // would show: the first holds 0 and the last of the 47 holds 46.
        Resources.OverrideText("Tools/GlobalValue", Plist.File(string.Concat(keys.Select((k, i) => Plist.Entry(k, (float)i)))));
        var g = new GlobalValueDataStorage("Tools/").GlobalValueData!;
        Assert.Equal((0f, 46f, 19f), (g.MaxAnimalLevel, g.AnimalEventLevel, g.OfflineGoldTimeMax));

        // Skipping the first key removes MaxAnimalLevel. Here a missing key is an error raised by
        // the constructor, whereas a constant asset keeps its initial value.
        Resources.OverrideText("Tools/GlobalValue", Plist.File(string.Concat(keys.Skip(1).Select(k => Plist.Entry(k, 1f)))));
        Assert.Contains("Missing key \"MaxAnimalLevel\"", Assert.Throws<DataFileException>(() => new GlobalValueDataStorage("Tools/")).Message);
    }
}
