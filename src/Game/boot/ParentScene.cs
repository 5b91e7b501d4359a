using System.Numerics;
using Kestrel.Engine;

namespace Kestrel.Game;

/// <summary>A preview stage that shows one monster by id under <see cref="parent"/>.</summary>
public sealed class ParentScene : Component
{
    public const string PrefabPathFormat = "Prefabs/{0}";

    public Transform? parent;
    public GameObject? monster;

    protected override void Awake()
    {
        World.Game().Boot.CreateData();
        if (parent is not null && parent.ChildCount > 0) parent.GetChild(0).GameObject.Destroy();
    }

    /// <summary>Shows monster <paramref name="monid"/>, replacing the one shown; nothing more for an
    /// id without a record or a record whose template is missing.</summary>
    public void MakePrefab(int monid)
    {
        if (monster is not null)
        {
            monster.Destroy();
            monster = null;
        }
        if (World.Game().Boot.FindMonsterPreview(monid) is not { } data) return;
        var path = string.Format(PrefabPathFormat, data.Prefab);
        var template = InstantiationHelper.Load(path);
        if (template is null)
        {
            World.Log.Warning("ParentScene >>> no template at " + path);
            return;
        }
        monster = InstantiationHelper.Instantiate(template, parent, true);
        if (monster is null) return;
        monster.Transform.LocalScale = new Vector3(data.Scale);
        if (Body() is { } body) body.LocalPosition = new Vector3(0, data.YPos, 0);
    }

    /// <summary>The local height of the shown monster's animated body; 0 when none is shown.</summary>
    public float GetMonsterYPos() => Body()?.LocalPosition.Y ?? 0f;

    public void SetMonsterYPos(float pos)
    {
        if (Body() is { } body) body.LocalPosition = new Vector3(0, pos, 0);
    }

    /// <summary>The node of the shown monster that carries its animator (the monster itself when none does).</summary>
    private Transform? Body()
    {
        if (monster is null || !monster.IsAlive) return null;
        return monster.GetComponentInChildren<Animator>(true)?.Transform ?? monster.Transform;
    }
}
