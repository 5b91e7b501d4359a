/*
 * Runs one theory over each pair of supported language and scene, reading back the text lines that
 * the headless screen really drew. A case starts a player, switches the language, opens the scene,
 * and then measures it at each window size. Open brings a scene up and Root gives the transform
 * its texts hang under, so the two switches must agree about each scene. Every line is checked
 * against its box; lines of the two side menus are also collected, to check that words stay whole
 * and that labels keep apart.
 */
using Kestrel.Engine;
using Kestrel.Game.Tests.Data;

namespace Kestrel.Game.Tests.MainScreen;

/// <summary>
/// The texts of the feature buttons, the mission strip, the collection, the shop and release mode fit
/// their boxes in every language, in a tall and a wide window: no line drawn wider or taller than its
/// box, none off the screen, and the feature buttons' words never run into each other. The headless
/// measure gives most scripts wider letters than the game's fonts do, so what fits here fits on screen.
/// </summary>
public sealed class ScreenTextFitTests : MainScreenTest
{
    /// <summary>
    /// Menus is the main screen with nothing opened over it. Cases enumerates these values, so a
    /// new member is tested at once and needs its own arm in both Root and Open: without one, Root
    /// falls through to the trash popup and Open opens nothing.
    /// </summary>
    public enum Scene { Menus, Collection, Shop, Trash }

    /// <summary>
    /// Both sizes are tried inside one case, so the second is reached by resizing a scene that is
    /// already open.
    /// </summary>
    private static readonly (int w, int h)[] s_windows = { (540, 960), (1280, 720) };

    public static TheoryData<SupportLanguage, Scene> Cases()
    {
        var data = new TheoryData<SupportLanguage, Scene>();
        foreach (var lang in SupportLanguages.All)
            foreach (var scene in Enum.GetValues<Scene>())
                data.Add(lang, scene);
        return data;
    }

    protected override void AddTables(List<string> monsters)
    {
        // The ADReward table is replaced by a single row whose one-month window contains the fake
        // clock's time.
        monsters.Add(Plist.Record(20, Rows.Monster, ("prefab", "pet_20"), ("name", "Epic"), ("grade", 3), ("pricetype", 1), ("price", "60"), ("skillid", 4), ("skillvalue", 0.1)));
        World.Resources.OverrideText(LogicDataStorageBase.Folder + "ADReward", Plist.Table(Plist.Record(1, Rows.ADReward,
            ("starttime", "2026-01-01 00:00:00"), ("endtime", "2026-02-01 00:00:00"))));
    }

    private Transform Root(Scene scene) => scene switch
    {
        Scene.Menus => Main.Transform,
        Scene.Collection => Manager.collectionPopup.Transform,
        Scene.Shop => Manager.shopPopup.Transform,
        _ => Manager.trash.Transform,
    };

    private void Open(Scene scene)
    {
        switch (scene)
        {
            case Scene.Collection: Main.OnClickCollectionButton(); break;
            case Scene.Shop: Main.OnClickShopBt(); break;
            case Scene.Trash:
                // ShowPopup needs a pet to show, so one is put on the field first; GetPets(3) is
                // indexed at 0 below and would have nothing to give without it.
                Place(3);
                Main.OnClickTrashBt();
                Host.RunFrames(3);
                Manager.trash.ShowPopup(Field.GetPets(3)![0]);
                break;
        }
        Host.RunSeconds(1f);
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_text_fits_its_box(SupportLanguage language, Scene scene)
    {
        Start(Reached(5, s => s.SetInt(MissionManager.LastMissionKey, 2)));
        TextServices.StringBag!.ChangeLanguage(language, false);
        // The language changes before the scene opens, so the popup is opened in the new language.
        Host.RunFrames(2);
        Open(scene);
        var root = Root(scene);
        foreach (var (w, h) in s_windows)
        {
            Host.Resize(w, h);
            Host.RunFrames(3);
            string where = $"{language} {w}x{h} {scene}";
            // Blank lines and texts outside the scene's own tree are dropped. The NotEmpty check
            // keeps the case from passing with nothing measured.
            var drawn = Host.Screen.Texts.Where(t => t.Source is { } go && go.Transform.IsChildOf(root) && t.Text.Trim().Length > 0).ToList();
            Assert.NotEmpty(drawn);
            var menuLines = new List<(Text text, RectF rect)>();
            foreach (var line in drawn)
            {
                var text = line.Source!.GetComponent<Text>();
                if (text is null) continue;
                var box = text.LastScreenRect;
                const float slack = 2f;
                Assert.True(line.Rect.Width <= box.Width + slack && line.Rect.X >= box.X - slack && line.Rect.Right <= box.Right + slack,
                    $"{where}: \"{line.Text}\" {line.Rect} is wider than its box {box} ({text.GameObject.Name})");
                Assert.True(line.Rect.Y >= box.Y - slack - line.Rect.Height * 0.25f && line.Rect.Bottom <= box.Bottom + slack + line.Rect.Height * 0.25f,
                    $"{where}: \"{line.Text}\" {line.Rect} is taller than its box {box} ({text.GameObject.Name})");
                // Rows of a scrolled list may lie beyond the window's edge, so they are held only
                // to their own boxes.
                if (!IsInsideScrolledList(text))
                    Assert.True(line.Rect.X >= -slack && line.Rect.Right <= w + slack && line.Rect.Y >= -slack && line.Rect.Bottom <= h + slack,
                        $"{where}: \"{line.Text}\" {line.Rect} is off the screen");
                if (scene == Scene.Menus && (text.Transform.IsChildOf(Main.LeftMenu.Transform) || text.Transform.IsChildOf(Main.RightMenu.Transform)))
                    menuLines.Add((text, line.Rect));
            }
            // A label goes onto a second line at a space, or anywhere in a script written without spaces: never inside a word.
            bool noSpaces = language is SupportLanguage.kThai or SupportLanguage.kJapanese or SupportLanguage.kChineseSC or SupportLanguage.kChineseTC;
            // The drawn lines of one label are joined again and compared with its value: "Daily"
            // and "Reward" give "Daily Reward" and pass, while "Rew" and "ard" give "Rew ard" and
            // fail, unless the language is one that may break anywhere.
            foreach (var group in drawn.Where(l => menuLines.Any(m => m.text.GameObject == l.Source)).GroupBy(l => l.Source))
            {
                var value = group.Key!.GetComponent<Text>()!.Value;
                var words = group.Select(l => l.Text.Trim()).ToList();
                Assert.True(string.Join(" ", words) == value || (noSpaces && string.Concat(words) == value),
                    $"{where}: \"{value}\" is cut as \"{string.Join("|", words)}\"");
            }
            // Each pair is compared once, and lines of the same label are let off, since only
            // different labels must keep apart.
            for (int i = 0; i < menuLines.Count; i++)
                for (int j = i + 1; j < menuLines.Count; j++)
                    if (menuLines[i].text != menuLines[j].text)
                        Assert.False(menuLines[i].rect.Overlaps(menuLines[j].rect),
                            $"{where}: \"{menuLines[i].text.Value}\" runs into \"{menuLines[j].text.Value}\"");
        }
    }

    private static bool IsInsideScrolledList(Text text)
    {
        // The walk starts at the parent, so a scroll view on the text's own object does not count.
        for (var t = text.Transform.Parent; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<UIScrollView>() is not null) return true;
        return false;
    }
}
