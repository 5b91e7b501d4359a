using System.Numerics;
using Kestrel.Engine;

namespace Kestrel.Game;

/// <summary>
/// What a figure's renderer tracks between frames: which way it faces (turning smoothly), where its
/// eyes look, its blinking and its own clock. Facing follows the screen direction of the object's
/// movement, or of its heading when it stands still.
/// </summary>
internal struct FigureMotion
{
    private const float TurnSpeed = 7f;
    private const float GazeSpeed = 6f;

    public float Facing;
    public Vector2 Gaze;
    public BlinkTimer Blink;
    public float Clock;

    public FigureMotion(uint seed)
    {
        Facing = (seed & 1) == 0 ? 1 : -1;
        Gaze = Vector2.Zero;
        Blink = new BlinkTimer(seed);
        Clock = (seed % 1000) * 0.01f;
    }

    /// <summary>Advances by <paramref name="dt"/> seconds given the object's movement and heading as screen
    /// directions, and its speed in its own units per second.</summary>
    public void Advance(float dt, Vector2 moveOnScreen, Vector2 headingOnScreen, float speed)
    {
        Clock += dt;
        Blink.Advance(dt);
        bool moving = speed > 0.15f && moveOnScreen.LengthSquared() > 1e-6f;
        Vector2 want = moving ? moveOnScreen : headingOnScreen;
        float target = Facing;
        if (want.LengthSquared() > 1e-8f && MathF.Abs(want.X) > 0.2f * MathF.Abs(want.Y)) target = want.X >= 0 ? 1 : -1;
        Facing = Mathx.MoveTowards(Facing, target, TurnSpeed * dt);
        // Eyes look along the way it goes (screen y is down, the face's y is up).
        var look = want.LengthSquared() > 1e-8f ? Vector2.Normalize(new Vector2(want.X, -want.Y)) : Vector2.Zero;
        if (!moving) look *= 0.6f;
        float k = 1 - MathF.Exp(-GazeSpeed * dt);
        Gaze += (look - Gaze) * k;
    }

    /// <summary>Jumps straight to the facing of a heading (new figures start already turned).</summary>
    public void Snap(Vector2 headingOnScreen)
    {
        if (MathF.Abs(headingOnScreen.X) > 1e-4f) Facing = headingOnScreen.X >= 0 ? 1 : -1;
    }
}
