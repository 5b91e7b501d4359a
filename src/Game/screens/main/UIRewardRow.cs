using System.Numerics;
using Kestrel.Engine;

namespace Kestrel.Game;

/// <summary>
/// The row of a record's rewards on the new-pet and level-up popups: a few reward items side by side,
/// each a slot (the icon beside its amount) or a card (the icon over its amount), filled in the record's
/// order and hidden past its last reward; and the turning light both popups show behind their picture.
/// </summary>
internal static class UIRewardRow
{
    public enum Look { Slot, Card }

    /// <summary>Builds <paramref name="count"/> hidden items in a row under <paramref name="parent"/>, its top at
    /// <paramref name="y"/>, and adds them to <paramref name="items"/>.</summary>
    public static void Build(Transform parent, float y, Look look, int count, List<RewardItem> items)
    {
        bool card = look == Look.Card;
        var row = UIStyle.Node("Rewards", parent).Place(new Vector2(0.5f, 0f), new Vector2(0, y), new Vector2(560, card ? 176 : 96), new Vector2(0.5f, 0f));
        var layout = row.GameObject.AddComponent<HorizontalLayout>();
        layout.Spacing = card ? 16f : 14f;
        layout.ChildAlignment = TextAnchor.MiddleCenter;
        for (int i = 0; i < count; i++) items.Add(card ? Card(row.Transform, i) : Slot(row.Transform, i));
    }

    /// <summary>Shows <paramref name="rewards"/> on the items in order and hides the rest; returns how many show.
    /// More rewards than items are left out with a warning naming <paramref name="whose"/>.</summary>
    public static int Fill(List<RewardItem> items, IReadOnlyDictionary<REWARD_TYPE, int>? rewards, string whose)
    {
        Hide(items);
        if (rewards is null) return 0;
        int n = 0;
        foreach (var (type, amount) in rewards)
        {
            if (n >= items.Count) { Log.Warning($"{whose} has more rewards than the popup shows"); break; }
            items[n++].SetRewardItem(type, amount, false, true);
        }
        return n;
    }

    public static void Hide(List<RewardItem> items)
    {
        for (int i = 0; i < items.Count; i++) items[i].GameObject.SetActive(false);
    }

    /// <summary>A slot: the icon at the left, the amount centred in the room right of it, so a short "5" does
    /// not hug the gem.</summary>
    private static RewardItem Slot(Transform row, int i)
    {
        var rt = UIStyle.Node("Reward" + i, row);
        rt.SizeDelta = new Vector2(170, 92);
        var back = UIStyle.Shape(rt.Transform, "Back", UIPalette.NewPetRewardSlot.WithAlpha(0.16f), 46f);
        back.RectTransform.Stretch();
        var icon = Icon(UIStyle.Node("Icon", rt.Transform).Place(new Vector2(0f, 0.5f), new Vector2(10, 0), new Vector2(84, 84), new Vector2(0f, 0.5f)));
        var amount = UIStyle.Label(rt.Transform, "Amount", "", 50f, Color.White, TextAnchor.MiddleCenter, UIPalette.TextOutline, 3.5f);
        amount.RectTransform.Stretch(100, 0, 12, 4);
        return Item(rt, icon, amount);
    }

    /// <summary>A card: a raised tile with the icon on a glow and the amount under it; its body (the first
    /// child) is what a popup scales to pop it in.</summary>
    private static RewardItem Card(Transform row, int i)
    {
        var rt = UIStyle.Node("Reward" + i, row);
        rt.SizeDelta = new Vector2(150, 170);
        var body = UIStyle.Node("Body", rt.Transform).Stretch();
        var shadow = UIStyle.Shape(body.Transform, "Shadow", UIPalette.Shadow.WithAlpha(0.18f), 30f);
        shadow.RectTransform.Stretch(0, 6, 0, -6);
        var back = UIStyle.Shape(body.Transform, "Back", UIPalette.PanelFill, 30f);
        back.RectTransform.Stretch();
        back.OutlineWidth = 4f;
        back.OutlineColor = UIPalette.UpgradeRowOutline;
        var glow = UIStyle.Shape(body.Transform, "Glow", UIPalette.NewPetSpot.WithAlpha(0.45f), 50f);
        glow.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 14), new Vector2(100, 100), new Vector2(0.5f, 0f));
        var icon = Icon(UIStyle.Node("Icon", body.Transform).Place(new Vector2(0.5f, 0f), new Vector2(0, 64), new Vector2(84, 84), new Vector2(0.5f, 0.5f)));
        var amount = UIStyle.Label(body.Transform, "Amount", "", 42f, Color.White, TextAnchor.MiddleCenter, UIPalette.TextOutline, 3.5f);
        amount.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, -8), new Vector2(138, 50), new Vector2(0.5f, 1f));
        return Item(rt, icon, amount);
    }

    private static Image Icon(RectTransform node)
    {
        var icon = node.GameObject.AddComponent<Image>();
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        return icon;
    }

    private static RewardItem Item(RectTransform rt, Image icon, Text amount)
    {
        var item = rt.GameObject.AddComponent<RewardItem>();
        item.Icon = icon;
        item.Amount = amount;
        item.IconList = MainIcons.RewardIcons();
        rt.GameObject.SetActive(false);
        return item;
    }

    /// <summary>
    /// Turning light: <paramref name="rays"/> rays turning <paramref name="degreesPerSecond"/>, at
    /// <paramref name="rayAlpha"/> of the tint, from <paramref name="hole"/> of the radius out, over a glow of
    /// <paramref name="glow"/> of the radius and a white heart of <paramref name="heart"/>.
    /// </summary>
    public static void DrawRays(IPainter p, RectF r, Color tint, float time, int rays, float degreesPerSecond,
        float rayAlpha, float hole, float glow, float heart)
    {
        var c = r.Center;
        float s = MathF.Min(r.Width, r.Height) * 0.5f;
        if (s < 1f) return;
        float turn = time * degreesPerSecond;
        var col = tint.WithAlpha(tint.A * rayAlpha);
        for (int i = 0; i < rays; i++)
        {
            float a0 = turn + i * 360f / rays;
            p.FillRing(c, s * hole, s, a0, a0 + 360f / rays * 0.5f, col);
        }
        p.FillCircle(c, s * glow, tint.WithAlpha(tint.A * 0.3f));
        p.FillCircle(c, s * heart, Color.White.WithAlpha(tint.A * 0.4f));
    }
}
