using System.Numerics;

namespace Kestrel.Engine;

public enum CameraClear { SolidColor, Nothing }

/// <summary>
/// Looks along its object's forward axis (+Z), Y up. Orthographic cameras show
/// <see cref="OrthographicSize"/> world units from the centre to the top edge; perspective ones a
/// vertical <see cref="FieldOfView"/> in degrees. Screen points are pixels, origin top-left.
/// </summary>
public sealed class Camera : Component
{
    public bool Orthographic { get; set; } = true;
    public float OrthographicSize { get; set; } = 5f;
    public float FieldOfView { get; set; } = 60f;
    public float NearClip { get; set; } = 0.1f;
    public float FarClip { get; set; } = 1000f;
    /// <summary>Bit i set: renders objects on layer i.</summary>
    public int CullingMask { get; set; } = -1;
    /// <summary>Cameras draw in increasing depth.</summary>
    public float Depth { get; set; }
    public CameraClear ClearFlags { get; set; } = CameraClear.SolidColor;
    public Color Background { get; set; } = new(0.19f, 0.3f, 0.47f);

    public int PixelWidth => World.Screen.Width;
    public int PixelHeight => World.Screen.Height;
    public float Aspect => PixelHeight == 0 ? 1 : (float)PixelWidth / PixelHeight;

    public bool RendersLayer(int layer) => (CullingMask & (1 << layer)) != 0;

    /// <summary>World point to screen pixels; Z is the distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var tr = Transform;
        var rot = tr.Rotation;
        var v = world - tr.Position;
        var inv = Quaternion.Conjugate(rot);
        var local = Vector3.Transform(v, inv);
        float hw = PixelWidth * 0.5f, hh = PixelHeight * 0.5f;
        if (Orthographic)
        {
            float k = hh / OrthographicSize;
            return new Vector3(hw + local.X * k, hh - local.Y * k, local.Z);
        }
        float f = hh / MathF.Tan(FieldOfView * Mathx.Deg2Rad * 0.5f);
        float z = local.Z <= 1e-5f ? 1e-5f : local.Z;
        return new Vector3(hw + local.X / z * f, hh - local.Y / z * f, local.Z);
    }

    public Vector2 WorldToScreen(Vector3 world) { var p = WorldToScreenPoint(world); return new Vector2(p.X, p.Y); }

    /// <summary>World units per pixel at a distance (constant for orthographic cameras).</summary>
    public float PixelsPerUnit(float distance = 1f)
    {
        float hh = PixelHeight * 0.5f;
        if (Orthographic) return hh / OrthographicSize;
        return hh / MathF.Tan(FieldOfView * Mathx.Deg2Rad * 0.5f) / MathF.Max(distance, 1e-5f);
    }

    /// <summary>The ray from the camera through a screen point (starting at the near plane).</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var tr = Transform;
        var rot = tr.Rotation;
        float hw = PixelWidth * 0.5f, hh = PixelHeight * 0.5f;
        float nx = (screen.X - hw) / hh, ny = (hh - screen.Y) / hh;   // in units of half height
        if (Orthographic)
        {
            var local = new Vector3(nx * OrthographicSize, ny * OrthographicSize, NearClip);
            return new Ray(tr.Position + Vector3.Transform(local, rot), Vector3.Normalize(Vector3.Transform(Vector3.UnitZ, rot)));
        }
        float t = MathF.Tan(FieldOfView * Mathx.Deg2Rad * 0.5f);
        var dir = Vector3.Normalize(new Vector3(nx * t, ny * t, 1f));
        var wdir = Vector3.Normalize(Vector3.Transform(dir, rot));
        return new Ray(tr.Position + wdir * (NearClip / dir.Z), wdir);
    }

    /// <summary>Screen point plus a distance in front of the camera back to a world point.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var tr = Transform;
        float hw = PixelWidth * 0.5f, hh = PixelHeight * 0.5f;
        float nx = (screen.X - hw) / hh, ny = (hh - screen.Y) / hh;
        Vector3 local;
        if (Orthographic) local = new Vector3(nx * OrthographicSize, ny * OrthographicSize, screen.Z);
        else
        {
            float t = MathF.Tan(FieldOfView * Mathx.Deg2Rad * 0.5f);
            local = new Vector3(nx * t * screen.Z, ny * t * screen.Z, screen.Z);
        }
        return tr.Position + Vector3.Transform(local, tr.Rotation);
    }
}
