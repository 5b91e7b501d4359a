/*
 * Builds the logo scene, the main scene and two loading screens object by object. Register hands
 * the world the scene builders, the loading-screen templates, the scene list and the logo
 * pictures, so it has to run before a scene or template is asked for by name. The builders run
 * later; each creates its objects and fills in the fields of the component that drives them, such
 * as LogoSceneMaster, which fades the logo and then loads the main scene. No state is kept here
 * between calls: what is built belongs to the world passed in.
 */
using System.Numerics;
using Kestrel.Engine;

namespace Kestrel.Game;

/// <summary>The game's two scenes and the loading-screen templates, built by code.</summary>
public static class GameScenes
{
    public const string LogoScene = "Logo";
    /// <summary>
    /// Has to equal LogoSceneMaster.NextScene, a separate literal that the logo scene passes to
    /// LoadScene; changing one alone would ask for a scene that was not registered under that name.
    /// </summary>
    public const string MainScene = "Game";
    public const string BasicTransitionPath = "SceneTransition/UISceneTransition_Basic";
    public const string FadeTransitionPath = "SceneTransition/UISceneTransition_FadeInOut";
    /// <summary>Loading screens draw over every other canvas.</summary>
    public const int TransitionSortingOrder = 1000;

    private static Color Backdrop => UIPalette.LogoBackdrop;

    /// <summary>Registers the scenes, the loading-screen templates, the scene list and the logo pictures.</summary>
    public static void Register(World world)
    {
        // The scene builders ignore the argument they are given and build into the world captured
        // here, whereas the templates below use the world and parent handed to them on each call.
        world.RegisterScene(LogoScene, _ => BuildLogoScene(world));
        world.RegisterScene(MainScene, _ => BuildMainScene(world));
        var res = world.Resources;
        res.RegisterTemplate(BasicTransitionPath, (w, parent) => BuildBasicTransition(w, parent));
        res.RegisterTemplate(FadeTransitionPath, (w, parent) => BuildFadeTransition(w, parent));
        res.RegisterAsset(SceneDataListObject.ResourcePath, SceneDataListObject.CreateDefault());
        // The pictures are drawn now and stored under the same "UI/Logo/" paths that the Sprite
        // helper loads. When a path is not found the helper draws the picture again, so a
        // mismatched name costs a second drawing and does not leave the logo blank.
        res.RegisterSprite(GameLogoArt.CreateEmblem(), "UI/Logo/" + GameLogoArt.EmblemName);
        res.RegisterSprite(GameLogoArt.CreateTitledLogo(false), "UI/Logo/" + GameLogoArt.GlobalLogoName);
        res.RegisterSprite(GameLogoArt.CreateTitledLogo(true), "UI/Logo/" + GameLogoArt.JapaneseLogoName);
        res.RegisterSprite(GameLogoArt.CreateBackdrop(), "UI/Logo/" + GameLogoArt.BackdropName);
    }

    // ---- Logo scene -------------------------------------------------------------------------

    public static void BuildLogoScene(World world)
    {
        var canvasGo = new GameObject(world, "LogoCanvas") { Layer = GameLayers.UI };
        canvasGo.AddComponent<Canvas>();

        // Children are added from back to front: the backdrop is stretched over the canvas, so it
        // comes before the logo and title it must not cover.
        var backdrop = AddImage(world, canvasGo.Transform, "Backdrop");
        backdrop.RectTransform.Stretch();
        backdrop.Sprite = Sprite(world, GameLogoArt.BackdropName, GameLogoArt.CreateBackdrop);
        backdrop.RaycastTarget = false;

        var logo = AddImage(world, canvasGo.Transform, "Logo");
        logo.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -150), new Vector2(470, 470), new Vector2(0.5f, 0.5f));
        logo.Sprite = Sprite(world, GameLogoArt.EmblemName, GameLogoArt.CreateEmblem);
        logo.PreserveAspect = true;
        logo.RaycastTarget = false;
        // Logo and title both start fully transparent, the state from which LogoSceneMaster begins
        // its fade.
        logo.Color = Color.White.WithAlpha(0f);

        var titleGo = new GameObject(world, "Title", canvasGo.Transform);
        titleGo.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), new Vector2(0, 175), new Vector2(720, 200), new Vector2(0.5f, 0.5f));
        var group = titleGo.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        group.BlocksRaycasts = false;
        // Positive y runs downwards, and each text box is 1.4 times its font size high. The title
        // (117.6 high, centred at -30) ends at 28.8 and the tagline (47.6 high, centred at 55)
        // starts at 31.2, so a larger font on either needs new offsets.
        AddOutlinedText(world, titleGo.Transform, "TitleText", GameApp.Title, 84f, new Vector2(0, -30), GameLogoArt.TitleColor, GameLogoArt.OutlineColor, 4f);
        AddOutlinedText(world, titleGo.Transform, "Tagline", "Summon  ·  Merge  ·  Grow", 34f, new Vector2(0, 55), UIPalette.LogoTagline, UIPalette.LogoTaglineOutline, 2f);

        // The references are assigned after the component is added, which works because
        // LogoSceneMaster first reads them in the routine begun by its Start.
        var master = new GameObject(world, "LogoSceneMaster").AddComponent<LogoSceneMaster>();
        master.logo = logo;
        master.titleGroup = group;
        // Used as a divisor, so it must not be zero. With 0.7 in, a 0.5 hold and 0.7 out, the
        // animation lasts about 1.9 seconds.
        master.fadeInOutDelay = 0.7f;
    }

    // ---- Main scene -------------------------------------------------------------------------

    public static void BuildMainScene(World world)
    {
        // The master is added ahead of the field: its Awake creates the user, and its Start sets
        // up the main screen.
        new GameObject(world, SceneTransition.MasterObjectName).AddComponent<GameSceneMaster>();
        FieldWiring.CreateField(world);
    }

    // ---- Loading screens --------------------------------------------------------------------

    private static GameObject NewTransitionRoot(World world, Transform? parent, string name)
    {
        var root = new GameObject(world, name, parent) { Layer = GameLayers.UI };
        var canvas = root.AddComponent<Canvas>();
        canvas.SortingOrder = TransitionSortingOrder;
        return root;
    }

    public static GameObject BuildBasicTransition(World world, Transform? parent)
    {
        var root = NewTransitionRoot(world, parent, "UISceneTransition_Basic");
        root.AddComponent<SceneTransitionBasic>();
        return root;
    }

    public static GameObject BuildFadeTransition(World world, Transform? parent)
    {
        var root = NewTransitionRoot(world, parent, "UISceneTransition_FadeInOut");
        var t = root.AddComponent<SceneTransitionFadeInOut>();

        var fade = AddImage(world, root.Transform, "Fade");
        fade.RectTransform.Stretch();
        fade.Color = Backdrop.WithAlpha(0f);
        t.fadeInOutImages.Add(fade);
        t.endDuration = 0.4f;

        var contentGo = new GameObject(world, "Content", root.Transform);
        contentGo.AddComponent<RectTransform>().Stretch();
        t.contentGroup = contentGo.AddComponent<CanvasGroup>();
        t.contentGroup.Alpha = 0f;

        var glow = AddImage(world, contentGo.Transform, "Glow");
        glow.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -150), new Vector2(560, 560), new Vector2(0.5f, 0.5f));
        // Half of the 560 side, which turns the square into a circle; change both together.
        glow.CornerRadius = 280f;
        glow.Color = UIPalette.LoadingGlow;
        glow.RaycastTarget = false;

        var logo = AddImage(world, contentGo.Transform, "Logo");
        logo.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -130), new Vector2(440, 550), new Vector2(0.5f, 0.5f));
        logo.PreserveAspect = true;
        logo.RaycastTarget = false;
        t.imageLogo = logo;
        // Both language versions are looked up here so that the transition holds either one; the
        // global logo is the picture set at first.
        t.spriteGlobalLogo = Sprite(world, GameLogoArt.GlobalLogoName, () => GameLogoArt.CreateTitledLogo(false));
        t.spriteJapaneseLogo = Sprite(world, GameLogoArt.JapaneseLogoName, () => GameLogoArt.CreateTitledLogo(true));
        logo.Sprite = t.spriteGlobalLogo;

        var barGo = new GameObject(world, "ProgressBar", contentGo.Transform);
        var barBack = barGo.AddComponent<Image>();
        barBack.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 300), new Vector2(520, 34), new Vector2(0.5f, 0.5f));
        // Half the bar's height of 34, giving fully rounded ends.
        barBack.CornerRadius = 17f;
        barBack.Color = UIPalette.LoadingBarTrack;
        barBack.OutlineWidth = 3f;
        barBack.OutlineColor = UIPalette.LoadingBarOutline;
        barBack.RaycastTarget = false;
        var fill = AddImage(world, barGo.Transform, "Fill");
        // An inset of 6 on each side leaves 508 by 22 inside the 520 by 34 track, and the radius
        // of 11 is again half that height. A new bar height means new values for both radii.
        fill.RectTransform.Stretch(6, 6, 6, 6);
        fill.CornerRadius = 11f;
        fill.Color = UIPalette.LoadingBarFill;
        fill.FillAmount = 0f;
        fill.FillMethod = FillMethod.Horizontal;
        fill.RaycastTarget = false;
        t.sliderProgressBar = fill;
        // Hides the track together with its fill, while the progress text stays active but empty.
        barGo.SetActive(false);

        var textGo = new GameObject(world, "ProgressText", contentGo.Transform);
        var text = textGo.AddComponent<Text>();
        text.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 360), new Vector2(400, 60), new Vector2(0.5f, 0.5f));
        text.FontSize = 36f;
        text.Color = UIPalette.LoadingText;
        text.Value = "";
        t.textProgress = text;
        return root;
    }

    // ---- Helpers ----------------------------------------------------------------------------

    private static Sprite Sprite(World world, string name, Func<Sprite> make) =>
        world.Resources.LoadSprite("UI/Logo/" + name) ?? make();

    /// <summary>
    /// The image comes back without a position or size; the caller has to Stretch or Place it.
    /// </summary>
    private static Image AddImage(World world, Transform parent, string name)
    {
        var go = new GameObject(world, name, parent);
        go.AddComponent<RectTransform>();
        return go.AddComponent<Image>();
    }

    /// <summary>A title text with a dark rim, in the game's display face (loaded here: the logo shows
    /// before the language fonts are set up).</summary>
    private static Text AddOutlinedText(World world, Transform parent, string name, string value, float size, Vector2 position,
        Color face, Color outline, float width)
    {
        var go = new GameObject(world, name, parent);
        go.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), position, new Vector2(720, size * 1.4f), new Vector2(0.5f, 0.5f));
        var text = go.AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        text.Color = face;
        text.OutlineColor = outline;
        text.OutlineWidth = width;
        // Without wrapping the text stays on one line, and BestFit fits it to the 720-wide box.
        text.Wrap = false;
        text.BestFit = true;
        text.Font = world.Resources.LoadFont(FontChanger.FontFolder + FontChanger.FontNameEn);
        return text;
    }
}
