using System.Globalization;
using Kestrel.Engine;

namespace Kestrel.Game;

/// <summary>The small popup after a fever close-up: the pets it shows, their names and the rewards.</summary>
public sealed class UIFeverRewardPopup : Component
{
    public const string PetNameKeyFormat = "pet.{0}";

    /// <summary>The main screen the popup belongs to (none while it is not built).</summary>
    public Component? uiMain;
    public List<Text> textListAuto = new();
    public List<Text> textListX2 = new();
    public List<Text> textListName = new();
    /// <summary>Slots holding one pet picture model each.</summary>
    public List<Transform> parentList = new();
    public List<Reward> rewards = new();
    public bool isShowingAdTime;

    /// <summary>Empties the popup: bonus texts hidden, names cleared, pet models removed.</summary>
    public void ShowFeverReward()
    {
        foreach (var t in textListAuto) t.GameObject.SetActive(false);
        foreach (var t in textListX2) t.GameObject.SetActive(false);
        foreach (var t in textListName) t.Value = "";
        foreach (var slot in parentList)
            if (slot.ChildCount > 0) slot.GetChild(0).GameObject.Destroy();
    }

    /// <summary>Puts the picture model of pet <paramref name="number"/> into a slot and its name into a text.</summary>
    public GameObject? SetPet(int number, Transform parent, Text? nameText)
    {
        var entry = AnimalListObject.Instance?.GetAnimalObject(number);
        var model = InstantiationHelper.Instantiate(entry?.modelOnUI ?? entry?.model, parent, true);
        if (model is null)
        {
            Log.Warning($"UIFeverRewardPopup >>> no picture model for pet {number}");
            return null;
        }
        model.GetComponent<AnimalComponent>()?.SetUIMode();
        if (nameText is not null)
            nameText.Value = LocalizationManager.Localize(string.Format(CultureInfo.InvariantCulture, PetNameKeyFormat, model.Name.ToLowerInvariant()));
        return model;
    }

    public void Show()
    {
        World.Game().Sound.PlaySound("open");
        GameObject.SetActive(true);
    }

    public void Hide()
    {
        World.Game().Sound.PlaySound("open");
        GameObject.SetActive(false);
        if (UserManager.Instance.LastEnabledPetId >= RavuDivAnimalSystem.Constants.ratingPopupEnabledPetID) World.Game().RewardPopups.OfferRatingPopup();
    }

    public void OnClickCloseButton()
    {
        World.Game().Sound.PlayMusic("hud");
        Hide();
    }
}
