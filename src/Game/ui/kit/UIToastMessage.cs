using System.Numerics;
using Kestrel.Engine;
using Kestrel.Library;

namespace Kestrel.Game;

/// <summary>
/// The toast line: a short message that slides up over the screen, holds and fades ("ToastMessage").
/// A new toast replaces the current one at once. Callers pass localized texts.
/// </summary>
public sealed class UIToastMessage : TMonoSingleton<UIToastMessage>
{
    public const int SortingOrder = 900;

    /// <summary>The moving container of the line.</summary>
    public RectTransform textParent = null!;
    public Text textMessage = null!;
    public Animator animator = null!;

    /// <summary>Nothing to set up: the line is built the first time it is needed.</summary>
    public override void Initialize() { }

    public void ShowMessage(string message) => ShowMessage(message, Color.White);

    public void ShowMessage(string message, Color color)
    {
        EnsureView();
        textMessage.Value = message ?? "";
        textMessage.Color = color;
        textParent.Transform.DoKill();
        textParent.Transform.LocalPosition = Vector3.Zero;
        textParent.AnchoredPosition = Vector2.Zero;
        textParent.GameObject.SetActive(true);
        animator.Play(UIAnimations.Toast);
    }

    /// <summary>True while a toast is on screen.</summary>
    public bool IsShowing => textParent is not null && textParent.GameObject.ActiveSelf;

    /// <summary>Builds the toast's canvas and line (once).</summary>
    public void EnsureView()
    {
        if (textParent is not null) return;
        var world = World;
        world.BeginBuild();
        try
        {
            GameObject.GetOrAddComponent<RectTransform>();
            GameObject.GetOrAddComponent<Canvas>().SortingOrder = SortingOrder;
            var anchor = UIStyle.Node("Toast", Transform)
                .Place(new Vector2(0.5f, 0.72f), Vector2.Zero, new Vector2(680, 104), new Vector2(0.5f, 0.5f));
            textParent = UIStyle.Node("TextParent", anchor.Transform).Stretch();
            textParent.GameObject.SetActive(false);
            var shadow = UIStyle.Shape(textParent.Transform, "Shadow", UIPalette.Shadow.WithAlpha(0.25f), 52f);
            shadow.RectTransform.Stretch(-4, 4, -4, -12);
            var pill = UIStyle.Shape(textParent.Transform, "Pill", UIPalette.ToastFill, 52f);
            pill.RectTransform.Stretch();
            pill.OutlineWidth = 4f;
            pill.OutlineColor = Color.White.WithAlpha(0.35f);
            textMessage = UIStyle.Label(textParent.Transform, "Message", "", 36f, Color.White, TextAnchor.MiddleCenter,
                UIPalette.ToastTextOutline, 2.5f);
            textMessage.RectTransform.Stretch(30, 0, 30, 4);
            animator = GameObject.AddComponent<Animator>();
            animator.UpdateMode = AnimatorUpdateMode.Unscaled;
            UIAnimations.AddToastState(animator, textParent);
        }
        finally { world.EndBuild(); }
    }
}
