using System.Numerics;
using Kestrel.Engine;

namespace Kestrel.Game;

/// <summary>
/// The language popup: one button per supported language, each showing the language's own name, the
/// current one marked. A press switches every text of the game, and its font, at once; closing goes
/// back to the options.
/// </summary>
public sealed class UILanguagePopup : UIPopupWindow
{
    /// <summary>The buttons' backgrounds, in the order of the languages' numbers (1 to 15).</summary>
    public readonly List<Image> ButtonBackgrounds = new();
    public readonly List<Button> Buttons = new();
    public readonly List<Text> ButtonLabels = new();
    public Sprite SelectedSprite = OptionIcons.LanguageSelected;
    public Sprite UnselectedSprite = OptionIcons.LanguageUnselected;

    protected override string TitleKey => "ui.popup.language";
    protected override string TitleFallback => "Language";
    protected override Vector2 ViewSize => new(640, 900);

    private const float ButtonWidth = 272f, ButtonHeight = 84f, RowStep = 96f;

    protected override void BuildContent(RectTransform content)
    {
        var all = SupportLanguages.All;
        for (int i = 0; i < all.Count; i++)
        {
            var language = all[i];
            int column = i % 2, row = i / 2;
            // The last language sits alone in the middle of its row.
            float x = i == all.Count - 1 && all.Count % 2 == 1 ? 0f : (column == 0 ? -1 : 1) * (ButtonWidth * 0.5f + 8f);
            var node = UIStyle.Node("Language" + (int)language, content.Transform)
                .Place(new Vector2(0.5f, 0f), new Vector2(x, row * RowStep), new Vector2(ButtonWidth, ButtonHeight), new Vector2(0.5f, 0f));
            var back = node.GameObject.AddComponent<Image>();
            back.Sprite = UnselectedSprite;
            back.RaycastTarget = true;
            var label = UIStyle.Label(node.Transform, "Label", SupportLanguages.NativeName(language), 34f, UIPalette.TextDark);
            label.RectTransform.Stretch(12, 0, 12, 8);
            var button = node.GameObject.AddComponent<Button>();
            button.TargetGraphic = back;
            button.PlaysClickSound = false;
            button.AddListener(() => ChangeLanguage(language));
            ButtonBackgrounds.Add(back);
            Buttons.Add(button);
            ButtonLabels.Add(label);
        }
        UpdateButtons();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        UpdateButtons();
    }

    /// <summary>Marks the button of the string bag's current language.</summary>
    public void UpdateButtons()
    {
        var current = TextServices.StringBagOf(World)?.CurrentSupportedLanguage ?? SupportLanguage.kInvalid;
        for (int i = 0; i < ButtonBackgrounds.Count; i++)
        {
            bool selected = (int)current == i + 1;
            ButtonBackgrounds[i].Sprite = selected ? SelectedSprite : UnselectedSprite;
            var label = ButtonLabels[i];
            label.Color = selected ? Color.White : UIPalette.TextDark;
            label.OutlineWidth = selected ? 3f : 0f;
            label.OutlineColor = UIPalette.ButtonGreenOutline;
        }
    }

    /// <summary>Switches the game to <paramref name="language"/> (the touch sound plays either way).</summary>
    public void ChangeLanguage(SupportLanguage language)
    {
        if (!CanPress) return;
        World.Game().Sound.PlayTouch();
        var bag = TextServices.StringBagOf(World);
        if (bag is null || bag.CurrentSupportedLanguage == language) return;
        bag.ChangeLanguage(language, false);
        // The tutorial's messages and the pet names follow the picked language too.
        LocalizationManager.Language = LocalizationManager.CodeFor(bag.CurrentSupportedLanguage);
        UpdateButtons();
    }

    protected override void OnCloseButtonPressed() => OnClickCloseButton();

    /// <summary>Back to the options; ignored until the animation has played through.</summary>
    public void OnClickCloseButton()
    {
        if (!CanPress) return;
        World.Game().Sound.PlayTouch();
        if (UIManager.ExistsIn(World)) UIManager.In(World).optionPopup.Show();
        PlayClose();
    }
}
