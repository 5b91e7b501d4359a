/*
 * Checks how a ParentScene shows one monster preview at a time. The constructor answers preview
 * lookups for ids 1 to 3 but registers templates only for Slime and Golem. Each test builds its
 * own stage with MakeStage, calls MakePrefab with an id and reads back the monster, its transform
 * and its height. Where an object should be gone, the test runs Host.Step before it looks.
 */
using System.Numerics;
using Kestrel.Engine;
using Kestrel.Game;

namespace Kestrel.Game.Tests.Boot;

public sealed class ParentSceneTests : BootFixture
{
    private int m_dataCreated;

    public ParentSceneTests()
    {
        Links.CreateData = () => m_dataCreated++;
        Links.FindMonsterPreview = id => id switch
        {
            1 => new MonsterPreview("Slime", 1.5f, 0.25f),
            2 => new MonsterPreview("Golem", 0.8f, -0.1f),
            3 => new MonsterPreview("Missing", 1f, 0f),
            _ => null,
        };
        foreach (var name in new[] { "Slime", "Golem" })
            World.Resources.RegisterTemplate("Prefabs/" + name, (w, parent) =>
            {
                var go = new GameObject(w, name, parent);
                // Starts away from the origin, so the later check for a zero local position passes
                // only if the stage resets it.
                go.Transform.LocalPosition = new Vector3(9, 9, 9);
                new GameObject(w, "Body", go.Transform).AddComponent<Animator>();
                return go;
            });
    }

    private ParentScene MakeStage()
    {
        var stageGo = new GameObject("Stage") { Layer = GameLayers.UI };
        var parent = new GameObject("Parent", stageGo.Transform);
        new GameObject("Placeholder", parent.Transform);
        // The component is added inside a build so that parent is already set when its start-up
        // code runs at EndBuild.
        World.BeginBuild();
        var stage = stageGo.AddComponent<ParentScene>();
        stage.parent = parent.Transform;
        World.EndBuild();
        return stage;
    }

    [Fact]
    public void The_stage_makes_sure_the_data_exists_and_clears_its_placeholder()
    {
        var stage = MakeStage();
        Host.Step();
        Assert.Equal(1, m_dataCreated);
        Assert.Equal(0, stage.parent!.ChildCount);
    }

    [Fact]
    public void A_monster_is_shown_scaled_with_its_body_raised_and_replaces_the_previous_one()
    {
        var stage = MakeStage();
        Host.Step();
        stage.MakePrefab(1);
        var slime = stage.monster!;
        Assert.Equal("Slime", slime.Name);
        Assert.Same(stage.parent, slime.Transform.Parent);
        Assert.Equal(Vector3.Zero, slime.Transform.LocalPosition);
        Assert.Equal(new Vector3(1.5f), slime.Transform.LocalScale);
        Assert.Equal(GameLayers.UI, slime.Layer);
        Assert.Equal(0.25f, stage.GetMonsterYPos());

        stage.SetMonsterYPos(0.6f);
        Assert.Equal(new Vector3(0, 0.6f, 0), slime.Transform.Find("Body")!.LocalPosition);

        stage.MakePrefab(2);
        Host.Step();
        Assert.False(slime.IsAlive);
        Assert.Equal("Golem", stage.monster!.Name);
        Assert.Equal(-0.1f, stage.GetMonsterYPos());
    }

    /// <summary>
    /// Id 99 has no record at all; id 3 has a record named Missing, but no template under that
    /// name.
    /// </summary>
    [Theory]
    [InlineData(99)]
    [InlineData(3)]
    public void An_id_without_a_record_or_template_shows_nothing(int id)
    {
        var stage = MakeStage();
        // A monster is shown first, so the test also proves that a failed lookup removes the
        // previous one.
        stage.MakePrefab(1);
        stage.MakePrefab(id);
        Assert.Null(stage.monster);
        Assert.Equal(0f, stage.GetMonsterYPos());
        // With no monster on the stage this call must do nothing and must not throw.
        stage.SetMonsterYPos(1f);
        Host.Step();
        Assert.Equal(0, stage.parent!.ChildCount);
    }
}
