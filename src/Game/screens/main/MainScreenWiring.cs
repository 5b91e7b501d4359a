namespace Kestrel.Game;

/// <summary>Connects the player state's and the field's calls for the main screen to the main screen.</summary>
public static class MainScreenWiring
{
    private static UIMain? Main => UIManager.Exists ? UIManager.Instance.uiMain : null;

    /// <summary>
    /// Points the gain effects, the special-summon button and the badges asked for by reward granting
    /// (<see cref="GameLinks"/>), and the merge experience and the tap on a pet asked for by the field
    /// (<see cref="FieldLinks"/>), at the main screen; the field's rating request goes where the main screen's goes. Before the screen exists they do nothing.
    /// </summary>
    public static void Apply()
    {
        GameLinks.ShowGoldEffect = static () => Main?.ShowGoldEffect();
        GameLinks.ShowJewelEffect = static () => Main?.ShowJewelEffect();
        GameLinks.ShowSpSummonEffect = static () => Main?.ShowSpSummonEffect();
        GameLinks.SetSpecialSummonButton = static () => Main?.SetSpecialSummonButton();
        GameLinks.CheckMainRedDot = static () => Main?.CheckMainRedDot();
        FieldLinks.AddExp = static amount => Main?.AddExp(amount);
        FieldLinks.AddPurchasePetGuage = static amount => Main?.AddPurchasePetGuage(amount);
        FieldLinks.ShowRatingPopup = static () => MainLinks.OfferRatingPopup();
    }
}
