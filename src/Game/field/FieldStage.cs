using System.Numerics;
using Kestrel.Engine;

namespace Kestrel.Game;

/// <summary>Builds the field of the main scene: the field camera looking down on the ground at an angle, and the ground.</summary>
public static class FieldStage
{
    public const string CameraName = "FieldCamera";
    public const string FieldName = "Field";
    public const string GroundName = "FieldGround";
    /// <summary>Degrees the camera looks down from the horizontal.</summary>
    public const float CameraPitch = 52f;
    public const float CameraDistance = 40f;
    public const float DefaultOrthographicSize = 9.5f;

    /// <summary>Creates the camera and the field with its ground in the active scene; returns the field node.</summary>
    public static GameObject Create(World world)
    {
        var camGo = new GameObject(world, CameraName) { Tag = "MainCamera" };
        var rot = Mathx.Euler(CameraPitch, 0, 0);
        camGo.Transform.LocalRotation = rot;
        camGo.Transform.LocalPosition = -Vector3.Transform(Vector3.UnitZ, rot) * CameraDistance;
        var cam = camGo.AddComponent<Camera>();
        cam.Orthographic = true;
        cam.OrthographicSize = DefaultOrthographicSize;
        cam.NearClip = 0.3f;
        cam.FarClip = 200f;
        cam.Background = new Color(0.24f, 0.46f, 0.22f);
        cam.CullingMask = ~(1 << GameLayers.UI);

        var field = new GameObject(world, FieldName);
        var ground = new GameObject(world, GroundName, field.Transform) { Layer = GameLayers.Background, Tag = "Background" };
        ground.AddComponent<FieldGround>();
        ground.AddComponent<GroundPlane>();   // what touches and spawn points are cast onto
        return field;
    }
}
