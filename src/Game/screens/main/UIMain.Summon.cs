using System.Collections;
using System.Globalization;
using Kestrel.Engine;
using Kestrel.Library;

namespace Kestrel.Game;

/// <summary>The summoning side of the main screen: stock and gauge, summons, boosters, special bursts,
/// the answer to every new pet, rewarded pets and the call.</summary>
public sealed partial class UIMain
{
    /// <summary>Seconds left until the next automatic merge.</summary>
    public float autoMergeCooltime;
    /// <summary>Double summoning is on (set every frame; it acts from the double-summon unlock on).</summary>
    public bool is2XModeEnabled;
    /// <summary>A special-summon burst is running.</summary>
    public bool isSpecialSummon;
    /// <summary>Seconds between two writes of the running summon gauge.</summary>
    public float cooltimeSaveTime = 1f;
    public float currentCooltimeSaveTime;

    public const float DoubleSummonDelay = 0.15f;
    public const float BurstInterval = 0.15f;
    public const int VibrateMilliseconds = 10;
    public const int SpecialSummonTable = 2;
    public const string BurstRoutineName = "Generator10AnimalsRoutine";
    public const string SpecialSummonPlacement = "specialsummon";

    private int m_stockShown = -1, m_stockMaxShown = -1;

    /// <summary>The pet id a plain summon makes: the summon-grade upgrade's value, whole.</summary>
    public static int SummonLevel =>
        LogicDataManager.Exists ? (int)LogicDataManager.Instance.PassiveDataStorage.GetPassiveValue(PASSIVE_TYPE.UPGRADESUMMON) : 1;

    /// <summary>Gauge seconds per summon unit (the summon-speed upgrade's value).</summary>
    public static float SummonInterval =>
        LogicDataManager.Exists ? (float)LogicDataManager.Instance.PassiveDataStorage.GetPassiveValue(PASSIVE_TYPE.SUMMON_SPEED) : 1f;

    private bool Is3DTutorial => World.Game().Tutorial.Is3DTutorial;
    private bool IsGameWait => Manager is { isGameWait: true };

    // ---- Stock and gauge ---------------------------------------------------------------------

    private void UpdatePurchaseAnimal(UserManager user)
    {
        int max = user.GetMaximumPurchaseAnimalCount();
        if (user.PurchaseAnimalCount < max)
        {
            // The gauge runs a frame of the target rate at a time: one unit a frame when it is full, the time
            // past the interval dropped. A long frame covers several of those frames, so it can bring several
            // units, as the frames it stands for would have.
            int steps = World.Clock.TargetSteps(out float step);
            float interval = SummonInterval;
            float gauge = user.PurchaseAnimalCooltime;
            int units = 0;
            bool save = false;
            for (int i = 0; i < steps && user.PurchaseAnimalCount + units < max; i++)
            {
                gauge += step;
                currentCooltimeSaveTime += step;
                if (currentCooltimeSaveTime >= cooltimeSaveTime)
                {
                    currentCooltimeSaveTime = 0f;
                    save = true;
                }
                if (gauge >= interval)
                {
                    gauge = 0f;
                    units++;
                    save = true;
                }
            }
            user.PurchaseAnimalCooltime = gauge;
            if (save) user.SavePurchaseAnimalCooltime();
            if (units > 0)
            {
                user.PurchaseAnimalCount += units;
                CheckMainRedDot();
            }
        }
        RefreshStock(force: false);
    }

    /// <summary>The stock label "{0}/{1}" (written only when a number changed) and the gauge's fill.</summary>
    private void RefreshStock(bool force)
    {
        if (User is not { } user) return;
        int count = user.PurchaseAnimalCount, max = user.GetMaximumPurchaseAnimalCount();
        if (force || count != m_stockShown || max != m_stockMaxShown)
        {
            bool grew = count > m_stockShown && m_stockShown >= 0;
            m_stockShown = count;
            m_stockMaxShown = max;
            StockText.Value = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", count, max);
            if (grew) StockPunch.Play();
        }
        SummonGauge.Fill = GaugeFill(user, max);
    }

    private static float GaugeFill(UserManager user, int max)
    {
        if (user.PurchaseAnimalCount >= max) return 1f;
        float interval = SummonInterval;
        return interval > 0f ? Math.Clamp(user.PurchaseAnimalCooltime / interval, 0f, 1f) : 1f;
    }

    private void OnPurchaseAnimalCountChanged(int count)
    {
        if (!Live()) return;
        RefreshStock(force: false);
    }

    private void OnPurchaseAnimalCooltimeChanged(float cooltime)
    {
        if (!Live() || User is not { } user) return;
        SummonGauge.Fill = GaugeFill(user, user.GetMaximumPurchaseAnimalCount());
    }

    /// <summary>Adds seconds to the summon gauge (a tap on a pet adds 1); the next frame turns a full gauge into a unit.</summary>
    public void AddPurchasePetGuage(float amount) => UserManager.In(World).AddPurchasePetGuage(amount);

    // ---- Summoning ----------------------------------------------------------------------------

    /// <summary>The summon button of the field: the touch sound, then a summon.</summary>
    public void OnClickPurchaseAnimalButton()
    {
        if (Is3DTutorial) return;
        World.Game().Sound.PlayTouch();
        bool summoned = TryPurchaseAnimal();
        if (summoned && World.Game().Tutorial.IsTutorial) World.Game().Tutorial.ReportTutorial("PurchasePetButtonClicked");
    }

    private Action? m_reportSummonToTutorial;

    private void ReportSummonToTutorial()
    {
        var tutorial = World.Game().Tutorial;
        if (tutorial.IsTutorial) tutorial.ReportTutorial("PurchasePetButtonClicked");
    }

    /// <summary>The summon button of the bottom bar (the summon makes its own sound).</summary>
    public void OnClickSummonButton()
    {
        if (Is3DTutorial || IsGameWait) return;
        SummonButtonBounce.Play();
        if (!TryPurchaseAnimal()) return;
        if (Field is { } field)
            field.AppearEvent = m_reportSummonToTutorial ??= ReportSummonToTutorial;
    }

    /// <summary>
    /// Spends one unit of stock on a summon: refused with a toast when the stock is empty or the field is
    /// full (the pets still appearing count as on the field). With double summoning unlocked a second,
    /// free pet follows 0.15 s later. True when a summon was made.
    /// </summary>
    public bool TryPurchaseAnimal()
    {
        if (User is not { } user) return false;
        if (user.PurchaseAnimalCount <= 0)
        {
            Toast(GetString("message.cooltime"));
            return false;
        }
        if (FieldPopulation(user) >= user.GetMaximumAnimalCount())
        {
            Toast(GetString("message.toomanypets"));
            if (World.Game().Tutorial.IsTutorial) World.Game().Tutorial.ReportTutorial("PurchasePetButtonClicked");
            return false;
        }
        // A full stock that is first spent starts its gauge from zero.
        if (user.PurchaseAnimalCount >= user.GetMaximumPurchaseAnimalCount())
        {
            user.PurchaseAnimalCooltime = 0f;
            user.SavePurchaseAnimalCooltime();
        }
        user.PurchaseAnimalCount -= 1;
        AddCurrentPet();
        if (is2XModeEnabled && user.LastEnabledPetId >= Consts.x2ButtonCondition)
            StartRoutine(SecondSummonRoutine(), "DoubleSummon");
        return true;
    }

    private IEnumerator SecondSummonRoutine()
    {
        yield return new WaitForSeconds(DoubleSummonDelay);
        // The second pet costs no stock and does not look at the field's capacity.
        AddCurrentPet();
    }

    /// <summary>Summons one pet of the summon level and gives a short vibration.</summary>
    public void AddCurrentPet()
    {
        Field?.SummonAnimal(SummonLevel, true, 0);
        World.Game().Sound.Vibrate(VibrateMilliseconds);
    }

    /// <summary>Pets on the field plus those whose appear effect is still playing.</summary>
    private int FieldPopulation(UserManager user)
    {
        int n = user.PetIDs.Count;
        if (Field?.animalParent is { } parent)
            for (int i = 0; i < parent.ChildCount; i++)
                if (parent.GetChild(i).GameObject.GetComponent<AppearEffect>() is { HasAppeared: false, Appear: not null }) n++;
        return n;
    }

    /// <summary>Shows the picture of the summon-level pet on the summon button.</summary>
    public void SetSummonButton()
    {
        for (int i = SummonHolder.Transform.ChildCount - 1; i >= 0; i--) SummonHolder.Transform.GetChild(i).GameObject.Destroy();
        var record = Monsters?.GetMonsterData(SummonLevel);
        SummonHolder.Sprite = record is null ? MainIcons.Summon : PetPicture(record);
    }

    /// <summary>The pet figures one world has drawn as pictures, by template name.</summary>
    private sealed class DrawnPictures { public readonly Dictionary<string, Sprite> ByPrefab = new(StringComparer.Ordinal); }

    /// <summary>The pet's thumbnail; without one, its figure drawn by the creature art (as it looks on the field).</summary>
    public Sprite PetPicture(MonsterData record)
    {
        var path = string.Format(CultureInfo.InvariantCulture, RewardItem.ThumbnailPathFormat, record.thumbnail);
        if (World.Resources.LoadSprite(path) is { } thumbnail) return thumbnail;
        var drawnPictures = World.Services.GetOrAdd<DrawnPictures>().ByPrefab;
        if (!drawnPictures.TryGetValue(record.prefab, out var drawn))
            drawnPictures[record.prefab] = drawn = CreatureArt.Thumbnail(record.prefab);
        return drawn;
    }

    // ---- Boosters -----------------------------------------------------------------------------

    private void UpdateAutoMerge()
    {
        // A frame of the target rate at a time, as the gauge: a long frame starts the merges of every turn it covers.
        int steps = World.Clock.TargetSteps(out float step);
        for (int i = 0; i < steps; i++)
        {
            if (autoMergeCooltime > 0f) autoMergeCooltime -= step;
            if (autoMergeCooltime > 0f) continue;
            autoMergeCooltime = Consts.autoCooltime;
            // A merge skipped for an open popup or a running burst waits for the next turn.
            if (Manager is { } m && m.IsPopupOpended()) continue;
            if (isSpecialSummon) continue;
            Field?.AutoMerge();
        }
    }

    /// <summary>The auto button: it only serves the tutorial (the booster never stops); a locked one says what unlocks it.</summary>
    public void OnClickAutoButton()
    {
        if (Is3DTutorial || IsGameWait) return;
        World.Game().Sound.PlayTouch();
        if (RefuseLocked(AutoButton)) return;
        if (World.Game().Tutorial.IsTutorial) World.Game().Tutorial.ReportTutorial("AutoButtonClicked");
        else Toast(GetString("message.auto.on"));
    }

    /// <summary>The double-summon button: it only serves the tutorial; a locked one says what unlocks it.</summary>
    public void OnClickSpeedButton()
    {
        if (Is3DTutorial || IsGameWait) return;
        World.Game().Sound.PlayTouch();
        if (RefuseLocked(X2Button)) return;
        if (World.Game().Tutorial.IsTutorial) World.Game().Tutorial.ReportTutorial("X2ButtonClicked");
        else Toast(GetString("message.x2.on"));
    }

    private bool RefuseLocked(MainButton button)
    {
        if (!button.IsLocked) return false;
        button.Punch.Play();
        Toast(GetString("message.unlock.pet", UnlockPetOf(button)));
        return true;
    }

    private int UnlockPetOf(MainButton button) =>
        button == AutoButton ? (int)Consts.autoButtonCondition
        : button == X2Button ? (int)Consts.x2ButtonCondition
        : (int)Consts.specialButtonContidion;

    /// <summary>Shows the boosters' marks (the rewarded-action marks are not used: the boosters act without end).</summary>
    public void DisplayAutoButtonADIcon(bool display) { }

    public void DisplaySpeedButtonADIcon(bool display) { }

    /// <summary>The auto button's unlock check; an unlocked one starts its tutorial step.</summary>
    public void CheckAutoButton()
    {
        if (User is not { } u) return;
        bool unlocked = u.LastEnabledPetId >= Consts.autoButtonCondition;
        SetBoosterLook(AutoButton, unlocked, (int)Consts.autoButtonCondition);
        if (unlocked) World.Game().Tutorial.StartTutorialStep("tutorial_auto");
    }

    /// <summary>The double-summon button's unlock check (the jewel button comes with it); the first unlock (before any
    /// reset) starts its tutorial step.</summary>
    public void Check2XButton()
    {
        if (User is not { } u) return;
        bool unlocked = u.LastEnabledPetId >= Consts.x2ButtonCondition;
        SetBoosterLook(X2Button, unlocked, (int)Consts.x2ButtonCondition);
        ShowJewelButton(unlocked);
        if (unlocked && u.ResetCount == 0) World.Game().Tutorial.StartTutorialStep("tutorial_x2button");
    }

    /// <summary>The boosters' locked or always-on look, without starting tutorial steps.</summary>
    private void RefreshBoosterLocks()
    {
        if (User is not { } u) return;
        SetBoosterLook(AutoButton, u.LastEnabledPetId >= Consts.autoButtonCondition, (int)Consts.autoButtonCondition);
        SetBoosterLook(X2Button, u.LastEnabledPetId >= Consts.x2ButtonCondition, (int)Consts.x2ButtonCondition);
        ShowJewelButton(u.LastEnabledPetId >= Consts.x2ButtonCondition);
    }

    private void SetBoosterLook(MainButton button, bool unlocked, int condition)
    {
        button.SetLocked(!unlocked, GetString("ui.main.unlock", condition));
        if (button.Infinite.ActiveSelf != unlocked) button.Infinite.SetActive(unlocked);
        if (button == AutoButton) AutoSpinning = unlocked;
    }

    // ---- Special summon -----------------------------------------------------------------------

    private enum SpecialState { Unknown, Locked, Free, Waiting, Charged }
    private SpecialState m_specialState = SpecialState.Unknown;
    private int m_specialShownNumber = -1;

    private bool SpecialUnlocked(UserManager u) =>
        u.LastEnabledPetId >= Consts.specialButtonContidion || World.Store.HasKey("tutorial_specialsummon");

    /// <summary>
    /// The special-summon button (every frame, after each pet and each special-summon reward): locked
    /// until its pet is reached; then free (a charge can be taken at no cost), waiting (the time until
    /// the next free charge) or charged (the number of charges).
    /// </summary>
    public void SetSpecialSummonButton()
    {
        if (User is not { } u) return;
        if (!SpecialUnlocked(u))
        {
            if (m_specialState != SpecialState.Locked)
            {
                m_specialState = SpecialState.Locked;
                SpecialButton.SetLocked(true, GetString("ui.main.unlock", (int)Consts.specialButtonContidion));
                SpecialButton.Button.Interactable = true;
                SpecialButton.FreeMark.SetActive(false);
                SpecialButton.SetBadge(null);
            }
            return;
        }
        if (m_specialState == SpecialState.Locked || m_specialState == SpecialState.Unknown) SpecialButton.SetLocked(false);
        float wait = u.SpecialSummonADRemainingTime;
        if (u.SpecialCount > 0)
        {
            if (m_specialState != SpecialState.Charged || m_specialShownNumber != u.SpecialCount)
            {
                m_specialState = SpecialState.Charged;
                m_specialShownNumber = u.SpecialCount;
                SpecialButton.Button.Interactable = true;
                SpecialButton.FreeMark.SetActive(false);
                SpecialButton.SetBadge(u.SpecialCount.ToString(CultureInfo.InvariantCulture));
            }
        }
        else if (wait > 0f)
        {
            int whole = (int)MathF.Round(wait);
            if (m_specialState != SpecialState.Waiting || m_specialShownNumber != whole)
            {
                m_specialState = SpecialState.Waiting;
                m_specialShownNumber = whole;
                SpecialButton.Button.Interactable = false;
                SpecialButton.FreeMark.SetActive(false);
                SpecialButton.SetBadge(WaitText(wait));
            }
        }
        else if (m_specialState != SpecialState.Free)
        {
            m_specialState = SpecialState.Free;
            m_specialShownNumber = -1;
            SpecialButton.Button.Interactable = true;
            SpecialButton.FreeMark.SetActive(true);
            SpecialButton.SetBadge(null);
        }
        if (!SpecialButton.Shown) SpecialButton.Show(true);
        if (u.LastEnabledPetId >= Consts.specialButtonContidion) World.Game().Tutorial.StartTutorialStep("tutorial_specialsummon");
    }

    /// <summary>A wait as "mm:ss"; the seconds are rounded as a whole first, so 59.6 s reads 01:00.</summary>
    public static string WaitText(float seconds)
    {
        int total = Math.Max(0, (int)MathF.Round(seconds));
        return string.Format(CultureInfo.InvariantCulture, "{0:#00}:{1:00}", total / 60, total % 60);
    }

    /// <summary>
    /// The special-summon button: with a charge and no burst running, spends it on a burst of pets
    /// (refused with a toast on a full field); without a charge, takes a free one through the rewarded
    /// action and starts the wait until the next. A locked button says what unlocks it.
    /// </summary>
    public void OnClickSpecialSummonBT()
    {
        if (IsGameWait || User is not { } u) return;
        World.Game().Sound.PlayTouch();
        if (!SpecialUnlocked(u))
        {
            SpecialButton.Punch.Play();
            Toast(GetString("message.unlock.pet", (int)Consts.specialButtonContidion));
            return;
        }
        if (u.SpecialCount > 0)
        {
            if (isSpecialSummon) return;
            if (FieldPopulation(u) >= u.GetMaximumAnimalCount())
            {
                Toast(GetString("message.toomanypets"));
                return;
            }
            u.AddReward(REWARD_TYPE.SPECIALSUMMON, -1);
            isSpecialSummon = true;
            StopRoutine(BurstRoutineName);
            StartRoutine(Generator10AnimalsRoutine((int)Consts.adButtonPetCount), BurstRoutineName);
            if (World.Game().Tutorial.IsTutorial) World.Game().Tutorial.ReportTutorial("SpecialSummonButtonClicked");
            CheckMainRedDot();
            SetSpecialSummonButton();
        }
        else if (u.SpecialCount == 0 && u.SpecialSummonADRemainingTime <= 0f)
        {
            World.Game().Ads.ShowRewardedVideo(SpecialSummonPlacement, granted =>
            {
                if (!granted || User is not { } user) return;
                user.SpecialSummonADRemainingTime = Consts.SpecialSummonADRemainingTime;
                user.AddReward(REWARD_TYPE.SPECIALSUMMON, 1);
                SetSpecialSummonButton();
            });
        }
    }

    /// <summary>The burst: <paramref name="count"/> pets 0.15 s apart, each a few grades above the summon
    /// level (random table 2), never past the end of the merge chain nor past the highest pet reached.</summary>
    private IEnumerator Generator10AnimalsRoutine(int count)
    {
        // The pets keep their pace in game time: a long frame brings every pet of the burst it covers.
        double next = World.Clock.TimeD;
        for (int i = 0; i < count; i++)
        {
            int offset = DrawBurstOffset();
            int baseId = SummonLevel;
            int number = offset + baseId;
            int chain = Monsters?.GetMergeMonsterCount() ?? number;
            int last = User?.LastEnabledPetId ?? number;
            if (number > chain || number > last)
            {
                number = chain < number ? chain : last;
                offset = number - baseId;
            }
            Field?.SummonAnimal(number, true, offset);
            World.Game().Sound.Vibrate(VibrateMilliseconds);
            next += BurstInterval;
            double wait = next - World.Clock.TimeD;
            if (wait > 1e-5) yield return new WaitForSeconds((float)wait);
        }
        isSpecialSummon = false;
    }

    private static int DrawBurstOffset()
    {
        if (!LogicDataManager.Exists || !LogicDataManager.Instance.RandomTableDataStorage.TryGetRandomTableData(SpecialSummonTable, out var table))
        {
            Log.Warning($"Special summon: random table {SpecialSummonTable} is missing; the burst summons the summon level");
            return 0;
        }
        return RandomUtility.GenerateProbResult(table.probList)?.rewardid ?? 0;
    }

    // ---- Pets that appear -----------------------------------------------------------------------

    /// <summary>
    /// A pet came onto the field (a summon or a merge): a new highest chain pet raises the highest pet
    /// reached, and a pet never collected queues its celebration (evolution form for an evolution). The
    /// unlock checks run with the celebration, or at once when there is none; the population, attack
    /// power and badges follow.
    /// </summary>
    public void SummonPetEvent(int id, bool isEvolution)
    {
        if (!Live() || User is not { } user) return;
        var record = Monsters?.GetMonsterData(id);
        bool chainPet = record is { grade: 1 };
        if (chainPet && user.LastEnabledPetId < id)
        {
            user.LastEnabledPetId = id;
            user.AnalyticsLog(string.Format(CultureInfo.InvariantCulture, "Animal{0}", user.LastEnabledPetId + 100 * user.ResetCount));
        }
        bool neverCollected = !World.Store.HasKey(UserManager.CollectKey(id));
        if (neverCollected && Owner is { } m)
        {
            var popup = m.newPetPopup;
            if (chainPet && isEvolution) m.ShowPopup(() => { popup.ShowEvolution(id); AfterNewPet(); }, false);
            else if (chainPet) m.ShowPopup(() => { popup.ShowNewAnimal(id, false, false); AfterNewPet(); }, false);
            else m.ShowPopup(() => popup.ShowNewAnimal(id, false, false), false);
        }
        else if (chainPet) AfterNewPet();
        SetPopulationText();
        // The attack text looks at the badges again.
        SetAPText();
    }

    /// <summary>The checks a newly reached pet may unlock.</summary>
    private void AfterNewPet()
    {
        if (!IsAlive) return;
        CheckTopUI();
        CheckUpgradeButton();
        CheckAutoButton();
        Check2XButton();
        SetSpecialSummonButton();
        UpdateCameraSize();
    }

    /// <summary>A pet given as a reward: its celebration is queued, and the pet comes when that closes.</summary>
    public void SummonPet(int id, bool isLastUp)
    {
        if (Owner is not { } m) { SummonPetAfter(id, isLastUp); return; }
        var popup = m.newPetPopup;
        m.ShowPopup(() => popup.ShowNewAnimal(id, true, isLastUp), false);
    }

    /// <summary>Places a rewarded pet when its celebration closes: with <paramref name="isLastUp"/> as a
    /// summon that is answered like any other, else at once and quietly.</summary>
    public void SummonPetAfter(int id, bool isLastUp)
    {
        if (Field is { } field)
        {
            if (isLastUp) field.SummonAnimal(id, false, 0);
            else field.SummonAnimalNoEvent(id, false);
        }
        SetPopulationText();
        // The attack text looks at the badges again.
        SetAPText();
    }

    // ---- Call -----------------------------------------------------------------------------------

    /// <summary>The call button: every pet walks towards the middle of the field.</summary>
    public void OnClickCallBt()
    {
        if (IsGameWait) return;
        World.Game().Sound.PlayTouch();
        CallButton.Punch.Play();
        if (Field is not { } field) return;
        foreach (var (_, list) in field.animals)
            for (int i = 0; i < list.Count; i++)
                if (list[i].IsAlive) list[i].SetCallPosition();
    }
}
