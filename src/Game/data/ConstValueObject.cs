namespace Kestrel.Game;

/// <summary>
/// The game's tuning constants (asset "ConstValues"). A new asset starts with the values below; the
/// file sets only what it names.
/// </summary>
public sealed class ConstValueObject : DataObject
{
    public const string AssetName = "ConstValues";

    /// <summary>The shared constants, loaded on first use; none while the asset is missing.</summary>
    public static ConstValueObject? Instance => GetShared<ConstValueObject>(AssetName);

    // Field camera and spawn area
    public int cameraSizeStart = 10;
    public float adjustCameraSizeValue = 0.1f;
    public float maximumCameraSizeValue = 0.1f;

    // Field capacity and summoning
    public int MaximumAnimalCount = 0;
    public int MaximumPurchaseAnimalCount = 0;
    public float AnimalCooltime = 0f;
    public float autoCooltime = 1f;
    public float adButtonPetCount = 10f;

    // Unlocks by highest pet id
    public float specialButtonContidion = 2f;
    public float stageButtonContidion = 3f;
    public float upgradeButtonCondition = 4f;
    public float x2ButtonCondition = 5f;
    public float autoButtonCondition = 6f;
    public float upgradeSummonCondition = 7f;
    public int ratingPopupEnabledPetID = 2;

    // Main-screen jewel bonus
    public int mainADJewelCoolTime = 180;
    public int mainADJewel = 10;
    public int mainADJewelIncrease = 10;
    public int mainADJewelMax = 300;

    // New player and battle
    public int firstSpecialSummon = 1;
    public int Critical = 1;
    public float CriticalDamage = 1f;
    public int FireballAD = 3;
    public int offlineRewardTime = 0;
    public double PurchaseMonster = 1.1;
    public int Fireball = 1;
    public float MergeGold = 0.01f;
    public int TierUpgrade = 1;
    public int CollectionMonster = 1;

    // Dungeons, trials, results
    public float DungeonTime = 1f;
    public int DungeonCondition = 30;
    public int DragonTrialsCondition = 50;
    public float DungeonWaitingTime = 300f;
    public int StageResult3xCondition = 1;
    public int NewPet3xCondition = 1;
    public int FireBallADRemainingTime = 300;
    public int SpecialSummonADRemainingTime = 300;
    public float ResultGetBtWaitTime = 0.5f;
    public float AutoSummonBaseTime = 10f;
    public int FireBallStageLimit = 3;

    // Dragon Knight equipment
    public int SummonEquipOne = 11;
    public int SummonEquipOneRJewel = 1;
    public int SummonEquipMulti = 10;
    public int SummonEquipMultiRJewel = 3;
    public int DKUnlockCondition = 30;
    public int firstEquipSummon = 1;
    public int EquipSummonProd = 100;
    public int EquipSummonFakeProd = 100;
    public float EquipSummonOneInterval = 0.02f;
    public float EquipSummonMultiInterval = 0.06f;

    // Rewards and ranking
    public int OfflineMonsterGradeUp = 2;
    public int RankingJewelReward = 30;

    // The store page the rating request opens: the address ({0} = the package id) and the package id
    public string storePageUrl = StorePage.DefaultUrlFormat;
    public string storePackageId = StorePage.DefaultPackageId;

    // Carried by the asset, read by nothing in the game
    public int petUpgradeValue = 10;
    public float adButtonCondition = 2f;
    public int firstPushAgreementCondition = 5;
    public int newPetADEnabledID = 0;
    public float autoDuration = 300f;
    public float speedDuration = 300f;
    public float GamePower = 600f;
    public float GameSpeed = 600f;
    public float GameTime = 600f;

    public override void LoadFromPlist(PList p) => ApplyFields(p);
}
