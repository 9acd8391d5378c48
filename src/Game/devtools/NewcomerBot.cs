using System.Numerics;
using Herdlands.Engine;

namespace Herdlands.Game;

/// <summary>The keys a player holds, as the desktop maps them.</summary>
[Flags]
public enum BotKeys
{
    None = 0, Forward = 1, Back = 2, Left = 4, Right = 8, Attack = 16, Sprint = 32, Eat = 64, Up = 128, Down = 256,
}

/// <summary>
/// A stand-in for a person at the keyboard, for measuring how playable the game is: it looks at the world, decides
/// which keys to hold, and its hands follow its decisions only after a reaction delay. It touches nothing but the
/// device axes the desktop writes for the same keys (move, turn, attack, sprint, eat, climb and sink).
/// </summary>
public sealed class NewcomerBot
{
    public float reactionDelay = 0.25f;
    readonly InputState input;
    readonly Queue<(double at, BotKeys keys)> pending = new();
    BotKeys decided = BotKeys.None;
    public BotKeys Held { get; private set; }

    public NewcomerBot(InputState input) => this.input = input;

    /// <summary>Decides the keys now; they reach the device <see cref="reactionDelay"/> seconds later.</summary>
    public void Want(double now, BotKeys keys)
    {
        if (keys != decided)
        {
            decided = keys;
            pending.Enqueue((now + reactionDelay, keys));
        }
        while (pending.Count > 0 && pending.Peek().at <= now + 1e-6)
        {
            Held = pending.Dequeue().keys;
            Apply(Held);
        }
    }

    void Apply(BotKeys k)
    {
        static float Pair(BotKeys k, BotKeys plus, BotKeys minus) => ((k & plus) != 0 ? 1f : 0f) - ((k & minus) != 0 ? 1f : 0f);
        input.SetAxis(InputAxes.Horizontal, Pair(k, BotKeys.Right, BotKeys.Left));
        input.SetAxis(InputAxes.Vertical, Pair(k, BotKeys.Forward, BotKeys.Back));
        input.SetAxis(InputAxes.Attack, (k & BotKeys.Attack) != 0 ? 1f : 0f);
        input.SetAxis(InputAxes.Sprint, (k & BotKeys.Sprint) != 0 ? 1f : 0f);
        input.SetAxis(InputAxes.Eat, (k & BotKeys.Eat) != 0 ? 1f : 0f);
        // Space is both jump and climb, as on the keyboard.
        input.SetAxis(InputAxes.Jump, (k & BotKeys.Up) != 0 ? 1f : 0f);
        input.SetAxis(InputAxes.Fly, Pair(k, BotKeys.Up, BotKeys.Down));
    }

    /// <summary>Keys that turn <paramref name="from"/> towards <paramref name="point"/> (none within the tolerance) and the angle left.</summary>
    public static BotKeys Steer(Transform from, Vector3 point, float toleranceDegrees, out float yaw)
    {
        yaw = AimAssist.YawTo(from, point);
        if (yaw > toleranceDegrees) return BotKeys.Right;
        if (yaw < -toleranceDegrees) return BotKeys.Left;
        return BotKeys.None;
    }

    public static float FlatDistance(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));
}
