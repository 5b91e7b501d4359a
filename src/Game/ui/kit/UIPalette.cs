using Kestrel.Engine;

namespace Kestrel.Game;

/// <summary>Colour roles of the game's buttons.</summary>
public enum UIButtonColor { Green, Blue, Orange, Red, Gray }

/// <summary>
/// Every colour of the game's screens and popups, named by what it is for, so the whole interface is
/// tuned in one place and reads as one warm game. Screens take their colours from here; how strongly a
/// shadow or an overlay shows (its alpha) is often set where it is drawn. Plain white stays
/// <see cref="Color.White"/>: white text on coloured faces, shines, flashes and untinted pictures.
/// The creatures, the ground, the effects and the logo keep their own colours with their art.
/// </summary>
public static class UIPalette
{
    // ---- Panels ----------------------------------------------------------------------------

    /// <summary>Face of a popup panel.</summary>
    public static readonly Color PanelFill = Color.Hex("#FFF8EC");
    /// <summary>The recessed area inside a popup panel that holds its content.</summary>
    public static readonly Color PanelInner = Color.Hex("#F6E7CF");
    /// <summary>Outline round a popup panel.</summary>
    public static readonly Color PanelOutline = Color.Hex("#B7773F");
    /// <summary>The title ribbon at the top of a popup.</summary>
    public static readonly Color HeaderFill = Color.Hex("#FF9A52");
    /// <summary>The light band along the upper half of the title ribbon.</summary>
    public static readonly Color HeaderShine = Color.Hex("#FFB877");
    /// <summary>Outline round the title ribbon.</summary>
    public static readonly Color HeaderOutline = Color.Hex("#A2522A");
    /// <summary>The dim behind an open popup, at <see cref="BackdropAlpha"/> when fully shown.</summary>
    public static readonly Color Backdrop = new(0.07f, 0.05f, 0.12f, 1f);
    /// <summary>How strongly the backdrop dims the screen behind a popup.</summary>
    public const float BackdropAlpha = 0.62f;
    /// <summary>The warm dark of every soft shadow (under panels, ribbons, chips, buttons and toasts);
    /// each shadow sets its own strength.</summary>
    public static readonly Color Shadow = new(0.16f, 0.08f, 0.02f, 1f);
    /// <summary>Label of a tab that is not the current one (the current one is white).</summary>
    public static readonly Color TabTextInactive = new(0.85f, 0.8f, 0.74f, 1f);

    // ---- Text ------------------------------------------------------------------------------

    /// <summary>Body text on a panel: messages and descriptions.</summary>
    public static readonly Color TextDark = Color.Hex("#5A3A21");
    /// <summary>Outline of white titles, names and amounts on popups.</summary>
    public static readonly Color TextOutline = Color.Hex("#5B2E12");
    /// <summary>Outline of the white numbers and words of the main screen, over the meadow.</summary>
    public static readonly Color NumberOutline = Color.Hex("#2A160A");

    // ---- Buttons ---------------------------------------------------------------------------
    // A button is a face over a darker lip, ringed by an outline that also outlines its label.

    // Green: the usual, safe choice (OK, claim, collect, staying in the game).
    public static readonly Color ButtonGreenFace = Color.Hex("#69CB5B");
    public static readonly Color ButtonGreenLip = Color.Hex("#3F9A38");
    public static readonly Color ButtonGreenOutline = Color.Hex("#2A6624");
    // Blue: a second, quieter choice (just collect, achievements).
    public static readonly Color ButtonBlueFace = Color.Hex("#4EA8F2");
    public static readonly Color ButtonBlueLip = Color.Hex("#2D73B8");
    public static readonly Color ButtonBlueOutline = Color.Hex("#1F4F80");
    // Orange: the rewarded choice (collect x3).
    public static readonly Color ButtonOrangeFace = Color.Hex("#FFB23E");
    public static readonly Color ButtonOrangeLip = Color.Hex("#D27F17");
    public static readonly Color ButtonOrangeOutline = Color.Hex("#8A4E0B");
    // Red: leaving (quit the game).
    public static readonly Color ButtonRedFace = Color.Hex("#F4675E");
    public static readonly Color ButtonRedLip = Color.Hex("#C1403B");
    public static readonly Color ButtonRedOutline = Color.Hex("#7E2422");
    // Gray: cancelling an alert.
    public static readonly Color ButtonGrayFace = Color.Hex("#B9B2A8");
    public static readonly Color ButtonGrayLip = Color.Hex("#8A8278");
    public static readonly Color ButtonGrayOutline = Color.Hex("#57514A");

    /// <summary>Face, lip and outline of a button of colour role <paramref name="c"/> (green for an unknown role).</summary>
    public static (Color face, Color lip, Color outline) ButtonColors(UIButtonColor c) => c switch
    {
        UIButtonColor.Blue => (ButtonBlueFace, ButtonBlueLip, ButtonBlueOutline),
        UIButtonColor.Orange => (ButtonOrangeFace, ButtonOrangeLip, ButtonOrangeOutline),
        UIButtonColor.Red => (ButtonRedFace, ButtonRedLip, ButtonRedOutline),
        UIButtonColor.Gray => (ButtonGrayFace, ButtonGrayLip, ButtonGrayOutline),
        _ => (ButtonGreenFace, ButtonGreenLip, ButtonGreenOutline),
    };

    /// <summary>The dark rim under a popup's round close button: a red button's outline.</summary>
    public static readonly Color CloseButtonRim = ButtonRedOutline;
    /// <summary>The close button's disc: a red button's face.</summary>
    public static readonly Color CloseButtonFace = ButtonRedFace;
    /// <summary>The light spot on the close button's disc.</summary>
    public static readonly Color CloseButtonGloss = Color.Hex("#FF8C83");

    // ---- Screen bars -----------------------------------------------------------------------

    /// <summary>The faint back of a screen's top and bottom bars.</summary>
    public static readonly Color BarFill = new(1f, 0.98f, 0.92f, 0.2f);
    /// <summary>Outline of a screen's bar backs.</summary>
    public static readonly Color BarOutline = new(1f, 1f, 1f, 0.4f);

    // ---- Main screen: top bar --------------------------------------------------------------

    /// <summary>The dark pill of a stat chip (gold, jewel, population, attack power).</summary>
    public static readonly Color ChipFill = new(0.16f, 0.09f, 0.05f, 0.62f);
    /// <summary>Outline of a stat chip.</summary>
    public static readonly Color ChipOutline = new(1f, 0.93f, 0.78f, 0.35f);
    /// <summary>The population number while the field is full.</summary>
    public static readonly Color PopulationFullText = Color.Hex("#FFB0A8");

    // ---- Main screen: bottom bar -----------------------------------------------------------

    /// <summary>The raised lip of the bottom tray.</summary>
    public static readonly Color TrayLip = Color.Hex("#9C6A3C");
    /// <summary>Outline of the bottom tray and of the summon button's rim, which stands out of it.</summary>
    public static readonly Color TrayOutline = Color.Hex("#5E3A1C");
    /// <summary>Face of the bottom tray, and the rim round the summon button.</summary>
    public static readonly Color TrayFace = Color.Hex("#FFF3DC");
    /// <summary>The inner well of the bottom tray.</summary>
    public static readonly Color TrayInner = Color.Hex("#F7E2BE");

    /// <summary>Face of the summon button.</summary>
    public static readonly Color SummonButtonFace = Color.Hex("#5DCB4E");
    /// <summary>Lip of the summon button.</summary>
    public static readonly Color SummonButtonLip = Color.Hex("#2F8A2A");
    /// <summary>The glow on the summon button at rest, and the low end of its pulse while a summon is ready.</summary>
    public static readonly Color SummonGlow = Color.Hex("#9BEA7E");
    /// <summary>The bright end of the summon button's pulse.</summary>
    public static readonly Color SummonGlowBright = Color.Hex("#D8FFB8");
    /// <summary>The summon gauge's arc while it fills.</summary>
    public static readonly Color SummonGaugeFill = Color.Hex("#7BE05A");
    /// <summary>The summon gauge's arc when full.</summary>
    public static readonly Color SummonGaugeFull = Color.Hex("#FFD93B");
    /// <summary>The summon gauge's track (shown faint).</summary>
    public static readonly Color SummonGaugeTrack = Color.Hex("#6B4A2E");
    /// <summary>The pill under the summon button that counts the summons in stock.</summary>
    public static readonly Color SummonStockFill = Color.Hex("#3A2416");

    /// <summary>Face of the double-summon booster button.</summary>
    public static readonly Color DoubleButtonFace = Color.Hex("#A36BF0");
    /// <summary>Lip of the double-summon booster button.</summary>
    public static readonly Color DoubleButtonLip = Color.Hex("#6A3CB3");
    /// <summary>Face of the auto booster button: a blue button's face.</summary>
    public static readonly Color AutoButtonFace = ButtonBlueFace;
    /// <summary>Lip of the auto booster button: a blue button's lip.</summary>
    public static readonly Color AutoButtonLip = ButtonBlueLip;
    /// <summary>Face of the special-summon button.</summary>
    public static readonly Color SpecialButtonFace = Color.Hex("#FF9A3D");
    /// <summary>Lip of the special-summon button.</summary>
    public static readonly Color SpecialButtonLip = Color.Hex("#C8611A");
    /// <summary>Face of the call button.</summary>
    public static readonly Color CallButtonFace = Color.Hex("#F2708F");
    /// <summary>Lip of the call button.</summary>
    public static readonly Color CallButtonLip = Color.Hex("#B8425F");
    /// <summary>Outline of a round main-screen button's lip.</summary>
    public static readonly Color RoundButtonOutline = new(0.12f, 0.07f, 0.04f, 0.55f);

    /// <summary>Face of a locked round button (greyed out).</summary>
    public static readonly Color LockedButtonFace = Color.Hex("#9C958C");
    /// <summary>Lip of a locked round button.</summary>
    public static readonly Color LockedButtonLip = Color.Hex("#6E675F");
    /// <summary>The symbol of a locked round button, faded.</summary>
    public static readonly Color LockedButtonIcon = new(1f, 1f, 1f, 0.55f);
    /// <summary>The shade laid over a locked round button's face.</summary>
    public static readonly Color LockedButtonShade = new(0.1f, 0.08f, 0.06f, 0.35f);
    /// <summary>The words under a locked button that say what unlocks it.</summary>
    public static readonly Color LockConditionText = Color.Hex("#FFE7A8");

    // ---- Gauges ----------------------------------------------------------------------------

    /// <summary>Track of a round gauge unless its screen sets its own.</summary>
    public static readonly Color RingGaugeTrack = new(0.1f, 0.07f, 0.05f, 0.55f);
    /// <summary>Arc of a full round gauge unless its screen sets its own.</summary>
    public static readonly Color RingGaugeFull = Color.Hex("#FFE14D");

    // ---- Badges ----------------------------------------------------------------------------

    /// <summary>The number bubble on a button (a count or a timer).</summary>
    public static readonly Color BadgeRed = Color.Hex("#E8413A");
    /// <summary>The mark of an always-on booster.</summary>
    public static readonly Color BadgeBlue = Color.Hex("#3D8BFF");
    /// <summary>The red dot that says something new waits behind a button.</summary>
    public static readonly Color RedDot = Color.Hex("#FF3B30");

    // ---- Level badge and upgrades -------------------------------------------------------------

    /// <summary>The rim of the level star in the top bar.</summary>
    public static readonly Color LevelStarRim = Color.Hex("#B86B0C");
    /// <summary>The face of the level star.</summary>
    public static readonly Color LevelStarFace = Color.Hex("#FFC83A");
    /// <summary>The light upper half of the level star.</summary>
    public static readonly Color LevelStarShine = Color.Hex("#FFE68A");
    /// <summary>The experience bar's fill.</summary>
    public static readonly Color ExpBarFill = Color.Hex("#6FD8FF");
    /// <summary>The darker lower edge of the experience bar's fill.</summary>
    public static readonly Color ExpBarFillShade = Color.Hex("#2F9ED8");
    /// <summary>The ring that flashes out of the level star when experience comes in.</summary>
    public static readonly Color LevelFlash = Color.Hex("#FFF3B0");
    /// <summary>The upgrade button on the main screen.</summary>
    public static readonly Color UpgradeButtonFace = Color.Hex("#3FC6A8");
    public static readonly Color UpgradeButtonLip = Color.Hex("#23806C");
    /// <summary>The upward arrow on the upgrade symbol.</summary>
    public static readonly Color UpgradeArrow = Color.Hex("#FFF27A");
    /// <summary>One row of the upgrade list, its icon disc and its dividing shade.</summary>
    public static readonly Color UpgradeRowFill = Color.Hex("#FFFDF6");
    public static readonly Color UpgradeRowOutline = Color.Hex("#E2C49A");
    public static readonly Color UpgradeIconDisc = Color.Hex("#FBE3BA");
    /// <summary>The level label pill of a row.</summary>
    public static readonly Color UpgradeLevelPill = Color.Hex("#8C5A2E");
    /// <summary>The value a level gives now and the one the next level gives.</summary>
    public static readonly Color UpgradeValueNow = Color.Hex("#7A5A40");
    public static readonly Color UpgradeValueNext = Color.Hex("#2E9A3A");
    /// <summary>A price the player cannot pay.</summary>
    public static readonly Color PriceShort = Color.Hex("#E8413A");
    /// <summary>The "MAX" mark of a maxed row.</summary>
    public static readonly Color UpgradeMaxFill = Color.Hex("#FF9A3D");
    /// <summary>The sparkling ring round a buy button that just bought.</summary>
    public static readonly Color UpgradeBuyFlash = Color.Hex("#FFF6C2");
    /// <summary>The level-up popup's light and its big level number.</summary>
    public static readonly Color LevelUpRays = Color.Hex("#FFC54D");
    public static readonly Color LevelUpNumber = Color.Hex("#FFF4C2");
    public static readonly Color LevelUpNumberOutline = Color.Hex("#9A4A0C");
    /// <summary>The ribbon over the triple claim.</summary>
    public static readonly Color TripleRibbon = Color.Hex("#E8413A");

    // ---- Gold and jewel --------------------------------------------------------------------

    /// <summary>The gold coin's dark rim below it.</summary>
    public static readonly Color GoldCoinRim = Color.Hex("#9A5A0C");
    /// <summary>The gold coin's edge.</summary>
    public static readonly Color GoldCoinEdge = Color.Hex("#D98A14");
    /// <summary>The gold coin's face.</summary>
    public static readonly Color GoldCoinFace = Color.Hex("#FFC83A");
    /// <summary>The ring stamped into the gold coin's face.</summary>
    public static readonly Color GoldCoinRing = Color.Hex("#EDA21F");
    /// <summary>The shade under the gold coin's star.</summary>
    public static readonly Color GoldCoinStarShade = Color.Hex("#D4870F");
    /// <summary>The gold coin's star.</summary>
    public static readonly Color GoldCoinStar = Color.Hex("#FFE58A");

    /// <summary>The jewel's dark outline.</summary>
    public static readonly Color JewelOutline = Color.Hex("#6A0F55");
    /// <summary>The jewel's crown (the band along its top).</summary>
    public static readonly Color JewelCrown = Color.Hex("#FF7FDC");
    /// <summary>The flat top facet in the middle of the crown.</summary>
    public static readonly Color JewelTable = Color.Hex("#FFC4F1");
    /// <summary>The jewel's left lower facet, in shadow.</summary>
    public static readonly Color JewelFacetLeft = Color.Hex("#B8278F");
    /// <summary>The jewel's middle lower facet, in the light.</summary>
    public static readonly Color JewelFacetMiddle = Color.Hex("#F256C6");
    /// <summary>The jewel's right lower facet.</summary>
    public static readonly Color JewelFacetRight = Color.Hex("#D43AA8");

    // ---- Top-bar stat icons ----------------------------------------------------------------

    /// <summary>The population badge's rim, and the shade under its paw.</summary>
    public static readonly Color PawBadgeRim = Color.Hex("#2F7A33");
    /// <summary>The population badge's face.</summary>
    public static readonly Color PawBadgeFace = Color.Hex("#5FC45A");
    /// <summary>The paw on the population badge.</summary>
    public static readonly Color PawPrint = Color.Hex("#FFFFFF");
    /// <summary>The attack badge's rim, and the shade under its sword.</summary>
    public static readonly Color SwordBadgeRim = Color.Hex("#8C2A20");
    /// <summary>The attack badge's face.</summary>
    public static readonly Color SwordBadgeFace = Color.Hex("#EE5B43");
    /// <summary>The sword's blade.</summary>
    public static readonly Color SwordBlade = Color.Hex("#F3F6FA");
    /// <summary>The shaded side of the sword's blade.</summary>
    public static readonly Color SwordEdge = Color.Hex("#BFCAD6");
    /// <summary>The sword's guard and pommel.</summary>
    public static readonly Color SwordGuard = Color.Hex("#FFC83A");
    /// <summary>The sword's grip.</summary>
    public static readonly Color SwordGrip = Color.Hex("#7A4A26");

    // ---- Bottom-bar symbols ----------------------------------------------------------------

    /// <summary>The soft shade under the white symbols of the round buttons.</summary>
    public static readonly Color SymbolShade = new(0f, 0f, 0f, 0.22f);
    /// <summary>The summon egg's shell.</summary>
    public static readonly Color EggShell = Color.Hex("#FFF6E2");
    /// <summary>The spots on the summon egg.</summary>
    public static readonly Color EggSpot = Color.Hex("#F7B74A");
    /// <summary>The little star cracking the summon egg open.</summary>
    public static readonly Color EggSpark = Color.Hex("#FFE35C");
    /// <summary>The special-summon star.</summary>
    public static readonly Color SpecialStar = Color.Hex("#FFD93B");
    /// <summary>The light heart of the special-summon star.</summary>
    public static readonly Color SpecialStarCore = Color.Hex("#FFF2A8");
    /// <summary>The double-summon lightning bolt.</summary>
    public static readonly Color DoubleBolt = Color.Hex("#FFF27A");
    /// <summary>The mouthpiece of the call megaphone.</summary>
    public static readonly Color CallMouth = Color.Hex("#FF8A5B");

    // ---- Marks -----------------------------------------------------------------------------

    /// <summary>The padlock's shackle.</summary>
    public static readonly Color PadlockShackle = Color.Hex("#D9DEE5");
    /// <summary>The shade behind the padlock's shackle.</summary>
    public static readonly Color PadlockShackleShade = Color.Hex("#6B7280");
    /// <summary>The padlock body's dark rim below it: the gold coin's rim.</summary>
    public static readonly Color PadlockBodyShade = GoldCoinRim;
    /// <summary>The padlock's body, in the gold coin's gold.</summary>
    public static readonly Color PadlockBody = GoldCoinFace;
    /// <summary>The padlock's keyhole.</summary>
    public static readonly Color PadlockKeyhole = Color.Hex("#7A4210");
    /// <summary>The dark side under the gift box.</summary>
    public static readonly Color GiftShade = Color.Hex("#8E1E2E");
    /// <summary>The gift box.</summary>
    public static readonly Color GiftBox = Color.Hex("#F0485A");
    /// <summary>The gift box's lid.</summary>
    public static readonly Color GiftLid = Color.Hex("#FF6B7A");
    /// <summary>The gift's ribbon and bow.</summary>
    public static readonly Color GiftRibbon = Color.Hex("#FFE05C");
    /// <summary>The knot of the gift's bow.</summary>
    public static readonly Color GiftKnot = Color.Hex("#F5B82E");

    // ---- Battle ----------------------------------------------------------------------------

    /// <summary>The boss HP bar's fill.</summary>
    public static readonly Color BossHpFill = Color.Hex("#E8383B");
    /// <summary>The band of damage just taken, trailing the fill.</summary>
    public static readonly Color BossHpTrail = Color.Hex("#FFD98A");
    /// <summary>The empty part of the battle bars.</summary>
    public static readonly Color BossHpTrack = Color.Hex("#3A2320");
    /// <summary>The battle clock's plate.</summary>
    public static readonly Color BattleClockFill = Color.Hex("#2B4A2A").WithAlpha(0.88f);
    /// <summary>The battle clock's bar while there is time.</summary>
    public static readonly Color BattleClockBar = Color.Hex("#7FD65A");
    /// <summary>The battle clock in its last seconds.</summary>
    public static readonly Color BattleClockUrgent = Color.Hex("#FF4A3D");
    /// <summary>The start and end banners of a fight.</summary>
    public static readonly Color BattleBanner = Color.Hex("#FFE45C");
    /// <summary>The big number of a critical hit.</summary>
    public static readonly Color BattleCritical = Color.Hex("#FF7A2E");
    /// <summary>The fireball button.</summary>
    public static readonly Color SkillButtonFace = Color.Hex("#F26B2A");
    public static readonly Color SkillButtonLip = Color.Hex("#B23A14");
    /// <summary>The fireball's cooldown ring.</summary>
    public static readonly Color SkillCooldown = Color.Hex("#FFFFFF").WithAlpha(0.85f);
    /// <summary>The dark sweep over the fireball button while it cools down, and its seconds.</summary>
    public static readonly Color SkillCooldownSweep = new(0.06f, 0.04f, 0.08f, 0.62f);
    public static readonly Color SkillCooldownText = Color.Hex("#FFFFFF");

    /// <summary>The main screen's stage button.</summary>
    public static readonly Color StageButtonFace = Color.Hex("#E8523A");
    public static readonly Color StageButtonLip = Color.Hex("#9E2A1C");
    /// <summary>The stage popup's boss preview: its backdrop and the spot the boss stands on.</summary>
    public static readonly Color StagePreviewBack = Color.Hex("#3B5E3A");
    public static readonly Color StagePreviewSpot = Color.Hex("#2A4329").WithAlpha(0.8f);
    /// <summary>The damage per second a stage needs.</summary>
    public static readonly Color StageNeedText = Color.Hex("#FFB04A");

    // ---- Dungeons and dragon trials ----------------------------------------------------------

    /// <summary>The main screen's dungeon button and the stone gate on it.</summary>
    public static readonly Color DungeonButtonFace = Color.Hex("#8A7BD8");
    public static readonly Color DungeonButtonLip = Color.Hex("#5546A0");
    public static readonly Color DungeonGateStone = Color.Hex("#E9E2F7");
    public static readonly Color DungeonGateShade = Color.Hex("#B8ACD6");
    public static readonly Color DungeonGateDoor = Color.Hex("#2E2250");
    public static readonly Color DungeonGateGlow = Color.Hex("#FFC85A");
    /// <summary>The main screen's dragon-trial button and the dragon on it.</summary>
    public static readonly Color DragonButtonFace = Color.Hex("#E0524A");
    public static readonly Color DragonButtonLip = Color.Hex("#9A2A26");
    public static readonly Color DragonHead = Color.Hex("#7BD36A");
    public static readonly Color DragonHeadShade = Color.Hex("#3F8F3A");
    public static readonly Color DragonHorn = Color.Hex("#FFF1C9");
    public static readonly Color DragonEye = Color.Hex("#FFE14D");

    /// <summary>An open dungeon cell by its dungeon: jewel, gold, summon.</summary>
    public static readonly Color DungeonJewelCell = Color.Hex("#C8559E");
    public static readonly Color DungeonGoldCell = Color.Hex("#DE9226");
    public static readonly Color DungeonSummonCell = Color.Hex("#E86F3A");
    /// <summary>The darker rim of an open cell, by its dungeon.</summary>
    public static readonly Color DungeonJewelCellRim = Color.Hex("#7E2763");
    public static readonly Color DungeonGoldCellRim = Color.Hex("#935812");
    public static readonly Color DungeonSummonCellRim = Color.Hex("#9A3C17");
    /// <summary>A resting cell and its rim.</summary>
    public static readonly Color DungeonRestingCell = Color.Hex("#9A938A");
    public static readonly Color DungeonRestingCellRim = Color.Hex("#645D55");
    /// <summary>The light disc behind a cell's currency, and its resting form.</summary>
    public static readonly Color DungeonIconDisc = Color.Hex("#FFF3DC");
    public static readonly Color DungeonIconDiscResting = Color.Hex("#D6D0C8");
    /// <summary>The title of a resting cell.</summary>
    public static readonly Color DungeonRestingTitle = new(0.8f, 0.8f, 0.8f, 1f);
    /// <summary>The currency picture of a resting cell, greyed.</summary>
    public static readonly Color DungeonRestingIcon = new(0.62f, 0.6f, 0.58f, 1f);
    /// <summary>The dark pill that counts a resting dungeon's wait down.</summary>
    public static readonly Color DungeonTimerFill = new(0.14f, 0.1f, 0.08f, 0.78f);
    /// <summary>The light band along a cell's top.</summary>
    public static readonly Color DungeonCellShine = Color.White.WithAlpha(0.18f);

    /// <summary>The ladder of trials: its track, the rungs beaten, the current rung, the rungs ahead.</summary>
    public static readonly Color TrialTrack = Color.Hex("#D9C3A0");
    public static readonly Color TrialTrackDone = Color.Hex("#F2B53A");
    public static readonly Color TrialRungDone = Color.Hex("#FFC83A");
    public static readonly Color TrialRungDoneRim = Color.Hex("#B86B0C");
    public static readonly Color TrialRungCurrent = Color.Hex("#E8523A");
    public static readonly Color TrialRungCurrentRim = Color.Hex("#8E2416");
    public static readonly Color TrialRungAhead = Color.Hex("#EFE3CF");
    public static readonly Color TrialRungAheadRim = Color.Hex("#B9A283");
    /// <summary>The number on a rung ahead.</summary>
    public static readonly Color TrialRungAheadText = Color.Hex("#9A805F");
    /// <summary>The "MAX" crown at the ladder's end, and its rim.</summary>
    public static readonly Color TrialMax = Color.Hex("#A36BF0");
    public static readonly Color TrialMaxRim = Color.Hex("#5B3399");
    /// <summary>The bonus panel: its face, the bonus held now and the one the next trial gives.</summary>
    public static readonly Color TrialBonusFill = Color.Hex("#FFFDF6");
    public static readonly Color TrialBonusOutline = Color.Hex("#E2C49A");
    public static readonly Color TrialBonusNow = Color.Hex("#7A5A40");
    public static readonly Color TrialBonusNext = Color.Hex("#2E9A3A");
    /// <summary>The play button's words once every trial is beaten.</summary>
    public static readonly Color TrialDoneText = new(0.78f, 0.78f, 0.78f, 1f);

    // ---- Reward icons ----------------------------------------------------------------------

    /// <summary>The fireball's flame tongues.</summary>
    public static readonly Color FireballFlame = Color.Hex("#E8451E");
    /// <summary>The fireball's body.</summary>
    public static readonly Color FireballBody = Color.Hex("#F0632A");
    /// <summary>The fireball's inner glow.</summary>
    public static readonly Color FireballGlow = Color.Hex("#FFA43A");
    /// <summary>The fireball's white-hot core.</summary>
    public static readonly Color FireballCore = Color.Hex("#FFF0A0");
    /// <summary>The play-time clock's dark rim below it.</summary>
    public static readonly Color ClockRim = Color.Hex("#245C8F");
    /// <summary>The play-time clock's case.</summary>
    public static readonly Color ClockCase = Color.Hex("#4EA8F2");
    /// <summary>The play-time clock's dial.</summary>
    public static readonly Color ClockDial = Color.Hex("#FFFFFF");
    /// <summary>The play-time clock's hands.</summary>
    public static readonly Color ClockHands = Color.Hex("#2D3A4A");
    /// <summary>The dark side under the equipment ticket.</summary>
    public static readonly Color TicketShade = Color.Hex("#4B2A7A");
    /// <summary>The equipment ticket.</summary>
    public static readonly Color TicketBody = Color.Hex("#9C6BEA");
    /// <summary>The light inset of the equipment ticket.</summary>
    public static readonly Color TicketInset = Color.Hex("#B792F5");
    /// <summary>The star on the equipment ticket.</summary>
    public static readonly Color TicketStar = Color.Hex("#FFE05C");

    // ---- New-pet popup ---------------------------------------------------------------------

    /// <summary>The stage the new pet stands on.</summary>
    public static readonly Color NewPetStage = Color.Hex("#FFE7B8");
    /// <summary>The light rays turning behind the new pet.</summary>
    public static readonly Color NewPetRays = Color.Hex("#FFB84D");
    /// <summary>The spot of light under the new pet's feet.</summary>
    public static readonly Color NewPetSpot = Color.Hex("#F5C97A");
    /// <summary>The pet's number ("No.8") over its name: the panel outline's brown.</summary>
    public static readonly Color NewPetNumber = PanelOutline;
    /// <summary>The back of a reward slot (shown faint).</summary>
    public static readonly Color NewPetRewardSlot = Color.Hex("#6B4226");

    // ---- Battle results ---------------------------------------------------------------------

    /// <summary>The confetti bursting from behind the clear panel, in turn.</summary>
    public static readonly Color ConfettiPink = Color.Hex("#FF6FA8");
    public static readonly Color ConfettiYellow = Color.Hex("#FFD23F");
    public static readonly Color ConfettiBlue = Color.Hex("#4FB7FF");
    public static readonly Color ConfettiGreen = Color.Hex("#6CD96A");
    public static readonly Color ConfettiPurple = Color.Hex("#B07CFF");
    /// <summary>The stars bursting with the confetti and the clear's emblem.</summary>
    public static readonly Color ResultStar = Color.Hex("#FFD84A");
    public static readonly Color ResultStarShade = Color.Hex("#F0A020");
    public static readonly Color ResultStarOutline = Color.Hex("#A2522A");
    /// <summary>The glow pulsing round the tripled claim, and its big "x3".</summary>
    public static readonly Color TripleGlow = Color.Hex("#FFE45C");
    public static readonly Color TripleMark = Color.Hex("#FFF27A");
    public static readonly Color TripleMarkOutline = Color.Hex("#9A3A10");
    /// <summary>The failure popup: a cold, dimmer panel, a slate ribbon and a darker backdrop.</summary>
    public static readonly Color FailPanelFill = Color.Hex("#D9DCE4");
    public static readonly Color FailPanelInner = Color.Hex("#B9BFCC");
    public static readonly Color FailPanelOutline = Color.Hex("#4E5568");
    public static readonly Color FailHeaderFill = Color.Hex("#6B7388");
    public static readonly Color FailHeaderShine = Color.Hex("#858DA2");
    public static readonly Color FailHeaderOutline = Color.Hex("#363B4A");
    public static readonly Color FailBackdrop = new(0.02f, 0.02f, 0.05f, 1f);
    /// <summary>The sad line under the failure's title.</summary>
    public static readonly Color FailText = Color.Hex("#3E4456");
    /// <summary>The broken heart of a failure: its halves, their shade and the crack's outline.</summary>
    public static readonly Color FailHeart = Color.Hex("#B8505A");
    public static readonly Color FailHeartShade = Color.Hex("#8A3440");
    public static readonly Color FailHeartOutline = Color.Hex("#3A2028");
    /// <summary>The slots of the failure's rewards.</summary>
    public static readonly Color FailRewardSlot = Color.Hex("#4A5064");

    // ---- Dragon Knight equipment -------------------------------------------------------------

    /// <summary>The frame of an equipment card by grade (index grade − 1): grey, green, blue, purple, gold, crimson.</summary>
    public static readonly Color[] DKGradeFrame =
    {
        Color.Hex("#9AA3AE"), Color.Hex("#5DBB63"), Color.Hex("#4A9CF0"), Color.Hex("#A661E8"), Color.Hex("#F5B528"), Color.Hex("#F0455A"),
    };
    /// <summary>The darker rim of each grade's frame.</summary>
    public static readonly Color[] DKGradeRim =
    {
        Color.Hex("#5B6470"), Color.Hex("#2F7A37"), Color.Hex("#1F5FA8"), Color.Hex("#5E2A99"), Color.Hex("#A0600A"), Color.Hex("#8A1030"),
    };
    /// <summary>The light of a card's reveal by grade: soft white up to grade 3, then violet, gold and a rose-red.</summary>
    public static readonly Color[] DKGradeGlow =
    {
        Color.Hex("#FFFFFF"), Color.Hex("#C8FFC8"), Color.Hex("#BFE0FF"), Color.Hex("#E2B8FF"), Color.Hex("#FFE27A"), Color.Hex("#FF8FB0"),
    };
    /// <summary>The grade's name on the item detail, by grade.</summary>
    public static readonly Color[] DKGradeText =
    {
        Color.Hex("#6B7480"), Color.Hex("#3C9A44"), Color.Hex("#2F7FD6"), Color.Hex("#8B45D0"), Color.Hex("#D98A00"), Color.Hex("#E0304A"),
    };
    /// <summary>The gold trim of the top grades' frames and the equipped mark.</summary>
    public static readonly Color DKTrim = Color.Hex("#FFE27A");
    /// <summary>The back of a card before it turns: a deep blue with a dragon crest.</summary>
    public static readonly Color DKCardBack = Color.Hex("#2C3E8C");
    public static readonly Color DKCardBackRim = Color.Hex("#16205A");
    public static readonly Color DKCardBackCrest = Color.Hex("#F5C84A");
    /// <summary>The dark stage behind the knight's preview and the result cards.</summary>
    public static readonly Color DKStage = Color.Hex("#3A2E5C");
    public static readonly Color DKStageSpot = Color.Hex("#7C64C8");
    /// <summary>The recessed tray of the item grid.</summary>
    public static readonly Color DKGridTray = Color.Hex("#EAD6B4");
    /// <summary>The summon-level gauge: its track and its fill.</summary>
    public static readonly Color DKGaugeTrack = Color.Hex("#4B3A2A");
    public static readonly Color DKGaugeFill = Color.Hex("#B47CFF");
    /// <summary>The disabled tint of the detail's buttons.</summary>
    public static readonly Color DKDisabled = new(0.77f, 0.73f, 0.64f, 1f);
    /// <summary>The owned count on a cell that is ready to merge.</summary>
    public static readonly Color DKMergeReady = Color.Hex("#FCEF0B");

    // ---- Toasts ----------------------------------------------------------------------------

    /// <summary>The dark pill of a toast message.</summary>
    public static readonly Color ToastFill = new(0.1f, 0.08f, 0.14f, 0.86f);
    /// <summary>Outline of a toast message's text.</summary>
    public static readonly Color ToastTextOutline = new(0.05f, 0.03f, 0.08f, 0.9f);

    // ---- Logo and loading screens ----------------------------------------------------------

    /// <summary>The green of the logo screen and of the loading fade.</summary>
    public static readonly Color LogoBackdrop = new(0.13f, 0.24f, 0.15f);
    /// <summary>The tagline under the title on the logo screen, and its outline.</summary>
    public static readonly Color LogoTagline = new(0.36f, 0.22f, 0.12f);
    public static readonly Color LogoTaglineOutline = new(1f, 0.97f, 0.88f, 0.8f);
    /// <summary>The soft glow behind the logo while a scene loads.</summary>
    public static readonly Color LoadingGlow = new(0.36f, 0.58f, 0.32f, 0.35f);
    /// <summary>The loading bar: its dark track, its outline and its fill.</summary>
    public static readonly Color LoadingBarTrack = new(0.06f, 0.12f, 0.07f, 0.85f);
    public static readonly Color LoadingBarOutline = new(0.98f, 0.88f, 0.62f);
    public static readonly Color LoadingBarFill = new(0.55f, 0.84f, 0.36f);
    /// <summary>The loading percentage under the bar.</summary>
    public static readonly Color LoadingText = new(1f, 0.96f, 0.84f);

    // ---- Ranking ---------------------------------------------------------------------------

    /// <summary>The ten best places, and every other place, in the ranking's rows.</summary>
    public static readonly Color RankTop = Color.Hex("#E0501F");
    public static readonly Color RankOther = Color.Hex("#7A5A40");
    /// <summary>The well behind the ranking's list.</summary>
    public static readonly Color RankingListFill = Color.Hex("#EAD6B6");
    /// <summary>The player's own row under the list.</summary>
    public static readonly Color RankingOwnFill = Color.Hex("#FFF1B8");
    public static readonly Color RankingOwnOutline = Color.Hex("#E3A23B");
    // ---- Missions, feature buttons, collection, shop and release -----------------------------

    /// <summary>The running mission strip: its dark body, its rim, the bar's track and fill, the reward slots.</summary>
    public static readonly Color MissionStripFill = new(0.16f, 0.09f, 0.05f, 0.72f);
    public static readonly Color MissionStripOutline = new(0.98f, 0.86f, 0.55f, 0.9f);
    public static readonly Color MissionBarTrack = new(0f, 0f, 0f, 0.45f);
    public static readonly Color MissionBarFill = Color.Hex("#FFC83D");
    public static readonly Color MissionRewardSlot = new(0f, 0f, 0f, 0.28f);
    /// <summary>The claim strip (a mission is complete) and the burst when it is paid.</summary>
    public static readonly Color MissionClaimFill = Color.Hex("#4FBF4A");
    public static readonly Color MissionClaimOutline = Color.Hex("#2A6624");
    public static readonly Color MissionBurst = Color.Hex("#FFF4A0");
    /// <summary>The arrow that points at what wants a tap.</summary>
    public static readonly Color PointerFill = Color.Hex("#FFD83A");

    /// <summary>Faces and lips of the feature buttons at the screen's sides.</summary>
    public static readonly Color CollectionButtonFace = Color.Hex("#F08BB0");
    public static readonly Color CollectionButtonLip = Color.Hex("#C25683");
    public static readonly Color ShopButtonFace = Color.Hex("#FFB347");
    public static readonly Color ShopButtonLip = Color.Hex("#D07A1E");
    public static readonly Color TrashButtonFace = Color.Hex("#9EA7B8");
    public static readonly Color TrashButtonLip = Color.Hex("#6A7386");
    public static readonly Color EquipmentButtonFace = Color.Hex("#7E8CF0");
    public static readonly Color EquipmentButtonLip = Color.Hex("#4D58B8");
    public static readonly Color OptionsButtonFace = Color.Hex("#8FA4B8");
    public static readonly Color OptionsButtonLip = Color.Hex("#5D7186");
    public static readonly Color RankingButtonFace = Color.Hex("#B58AF0");
    public static readonly Color RankingButtonLip = Color.Hex("#7C55B8");
    public static readonly Color AttendanceButtonFace = Color.Hex("#6FC7F0");
    public static readonly Color AttendanceButtonLip = Color.Hex("#3C8DB8");
    public static readonly Color DailyButtonFace = Color.Hex("#FF8A7A");
    public static readonly Color DailyButtonLip = Color.Hex("#C8534A");
    public static readonly Color GrowthButtonFace = Color.Hex("#8FD66A");
    public static readonly Color GrowthButtonLip = Color.Hex("#569C3A");
    public static readonly Color BoardButtonFace = Color.Hex("#F5C84C");
    public static readonly Color BoardButtonLip = Color.Hex("#C08E1C");

    /// <summary>Parts of the feature pictures.</summary>
    public static readonly Color IconBookCover = Color.Hex("#C2406E");
    public static readonly Color IconBookLine = Color.Hex("#E9C6D4");
    public static readonly Color IconBag = Color.Hex("#FFF1DC");
    public static readonly Color IconBagHandle = Color.Hex("#8A4B1C");
    public static readonly Color IconBasket = Color.Hex("#E3B278");
    public static readonly Color IconBasketWeave = Color.Hex("#A8713A");
    public static readonly Color IconShieldRim = Color.Hex("#E8C15A");
    public static readonly Color IconShieldFace = Color.Hex("#3F4FB0");
    public static readonly Color IconGearHole = Color.Hex("#5D7186");
    public static readonly Color IconTrophyBase = Color.Hex("#7A4B2A");
    public static readonly Color IconCalendarRing = Color.Hex("#5A5A6A");
    public static readonly Color IconLeaf = Color.Hex("#7CE05A");
    public static readonly Color IconLeafDark = Color.Hex("#3F8A2A");
    public static readonly Color IconPot = Color.Hex("#D9744A");
    public static readonly Color IconPotRim = Color.Hex("#A84F2E");
    public static readonly Color IconBoard = Color.Hex("#B07A3E");

    /// <summary>Collection cells: the normal and epic backgrounds, their rims, the unknown pet's shadow
    /// and the sections' headings.</summary>
    public static readonly Color CollectionCellNormal = Color.Hex("#FFF6E4");
    public static readonly Color CollectionCellNormalRim = Color.Hex("#E2C596");
    public static readonly Color CollectionCellEpic = Color.Hex("#F3E4FF");
    public static readonly Color CollectionCellEpicRim = Color.Hex("#B98AE8");
    public static readonly Color CollectionUnknown = new(0.12f, 0.08f, 0.06f, 1f);
    public static readonly Color CollectionSection = Color.Hex("#8A5A2E");
    public static readonly Color CollectionBought = Color.Hex("#4FBF4A");
    public static readonly Color CollectionNotForSale = Color.Hex("#9A8C80");

    /// <summary>Shop offers: the card, its rim and the gold's glow.</summary>
    public static readonly Color ShopCard = Color.Hex("#FFF6E4");
    public static readonly Color ShopCardRim = Color.Hex("#E2C596");
    public static readonly Color ShopGlow = new(1f, 0.86f, 0.3f, 0.45f);

    /// <summary>The rebirth effect's wash over the screen and its rings of light.</summary>
    public static readonly Color RebirthWash = Color.Hex("#FFF6DC");
    public static readonly Color RebirthGlow = Color.Hex("#FFE08A");

    /// <summary>The release mode's banner.</summary>
    public static readonly Color TrashBanner = new(0.16f, 0.09f, 0.05f, 0.78f);
    // ---- Daily gifts, attendance, growth track and event board -----------------------------

    /// <summary>A reward cell's slot: open, claimable (warm), claimed (soft green) and locked (grey).</summary>
    public static readonly Color RewardCellFill = Color.Hex("#FFF6E6");
    public static readonly Color RewardCellOutline = Color.Hex("#D9A66B");
    public static readonly Color RewardCellClaimable = Color.Hex("#FFE08A");
    public static readonly Color RewardCellClaimableOutline = Color.Hex("#F08A24");
    public static readonly Color RewardCellClaimed = Color.Hex("#DCEFC8");
    public static readonly Color RewardCellLocked = Color.Hex("#CFC8BE");
    public static readonly Color RewardCellLockedOutline = Color.Hex("#9C958C");
    /// <summary>The glow around today's cell and a claimable one.</summary>
    public static readonly Color RewardCellGlow = new(1f, 0.78f, 0.2f, 0.55f);
    /// <summary>The shade laid over what is not reached yet.</summary>
    public static readonly Color RewardCellDim = new(0.25f, 0.22f, 0.2f, 0.35f);
    /// <summary>The green tick over a claimed reward, and its round backing.</summary>
    public static readonly Color RewardTick = Color.Hex("#3FA535");
    public static readonly Color RewardTickBacking = new(1f, 1f, 1f, 0.9f);
    /// <summary>The countdown to the next reset and the event's time left.</summary>
    public static readonly Color RewardTimeText = Color.Hex("#8A4B14");
    /// <summary>The event board's gauge: its track and fill.</summary>
    public static readonly Color BoardGaugeTrack = Color.Hex("#6B4226");
    public static readonly Color BoardGaugeFill = Color.Hex("#F5B53A");
    /// <summary>The growth track's elite column.</summary>
    public static readonly Color GrowthEliteFill = Color.Hex("#F3E1FF");
    public static readonly Color GrowthEliteOutline = Color.Hex("#9C5BD1");
}
