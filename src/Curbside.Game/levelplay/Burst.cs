using System.Numerics;
using Curbside.Engine;

namespace Curbside.Game;

/// <summary>
/// A short shower of small pictures in the world: sparks and dust where the car struck
/// something, confetti over the bay it parked in. Each piece flies, falls, fades and the whole
/// burst removes itself. Purely for the eye: nothing collides with it.
/// </summary>
public sealed class Burst : Behaviour
{
    private readonly List<Piece> _pieces = new();
    private float _age;
    private float _life = 1f;
    private float _gravity = 9.81f;
    private float _drag;

    private sealed class Piece
    {
        public required SpriteRenderer Sprite;
        public Vector3 Velocity;
        public Color Color;
        public float Size;
        public float Spin;
    }

    /// <summary>Sparks and a puff of dust at a contact, thrown away from the surface struck.</summary>
    public static Burst Sparks(Runtime rt, Vector3 at, Vector3 away)
    {
        var rnd = new Random(HashCode.Combine(at.X, at.Z));
        var burst = Make(rt, "Crash Sparks", life: 0.9f, gravity: 9.81f, drag: 1.5f);
        if (away.LengthSquared() < 1e-6f) away = Vector3.UnitY;
        away = Vector3.Normalize(away + Vector3.UnitY * 0.6f);
        for (int i = 0; i < 26; i++)
        {
            var dir = Vector3.Normalize(away + Spread(rnd) * 0.9f);
            var hot = Color.Lerp(new Color(1f, 0.95f, 0.6f), new Color(1f, 0.45f, 0.1f), (float)rnd.NextDouble());
            burst.Add("glow", at, dir * (3.5f + 4f * (float)rnd.NextDouble()), hot, 0.12f + 0.1f * (float)rnd.NextDouble());
        }
        for (int i = 0; i < 10; i++)
        {
            var dir = Spread(rnd) * 0.8f + Vector3.UnitY * 0.3f;
            burst.Add("glow", at + Spread(rnd) * 0.2f, dir, new Color(0.62f, 0.58f, 0.52f, 0.55f), 0.5f + 0.5f * (float)rnd.NextDouble(), grows: true);
        }
        return burst;
    }

    /// <summary>Confetti in the game's colours, shot up over a point and drifting down.</summary>
    public static Burst Confetti(Runtime rt, Vector3 at)
    {
        var rnd = new Random(HashCode.Combine(at.X, at.Z, 7));
        var burst = Make(rt, "Confetti", life: 3.2f, gravity: 3.2f, drag: 1.8f);
        Color[] colours = { InterfaceKit.Accent, InterfaceKit.Go, InterfaceKit.Calm, InterfaceKit.Stop, Color.White, new Color(0.8f, 0.35f, 0.9f) };
        for (int i = 0; i < 70; i++)
        {
            var dir = Vector3.Normalize(new Vector3(0, 1.6f, 0) + Spread(rnd));
            var c = colours[rnd.Next(colours.Length)];
            burst.Add(i % 5 == 0 ? "star" : "rounded", at + Spread(rnd) * 0.4f, dir * (5f + 3f * (float)rnd.NextDouble()), c, 0.14f + 0.1f * (float)rnd.NextDouble());
        }
        return burst;
    }

    private static Burst Make(Runtime rt, string name, float life, float gravity, float drag)
    {
        var o = rt.CreateObject(name);
        var b = o.AddComponent<Burst>();
        b._life = life;
        b._gravity = gravity;
        b._drag = drag;
        return b;
    }

    private static Vector3 Spread(Random rnd) =>
        new((float)rnd.NextDouble() * 2f - 1f, (float)rnd.NextDouble() * 2f - 1f, (float)rnd.NextDouble() * 2f - 1f);

    private void Add(string picture, Vector3 at, Vector3 velocity, Color color, float size, bool grows = false)
    {
        var o = Runtime.CreateObject(picture, SceneObject);
        o.Transform.Position = at;
        var s = o.AddComponent<SpriteRenderer>();
        s.Sprite = Sprite.Of(picture);
        s.Color = color;
        s.Size = size;
        _pieces.Add(new Piece { Sprite = s, Velocity = velocity, Color = color, Size = size, Spin = grows ? 1.8f : 0f });
    }

    /// <summary>Runs every frame: the pieces fly and fade; the burst goes when its time is up.</summary>
    protected override void OnFrame()
    {
        float dt = Time.FrameTime;
        _age += dt;
        if (_age >= _life)
        {
            Runtime.Destroy(SceneObject);
            return;
        }
        float fade = 1f - MathF.Pow(_age / _life, 3f);
        float slow = MathF.Exp(-_drag * dt);
        foreach (var p in _pieces)
        {
            p.Velocity = p.Velocity * slow - new Vector3(0, _gravity * dt, 0);
            var t = p.Sprite.Transform;
            var next = t.Position + p.Velocity * dt;
            // Nothing falls through the ground: it settles there.
            if (next.Y < 0.02f)
            {
                next.Y = 0.02f;
                p.Velocity = new Vector3(p.Velocity.X * 0.3f, 0, p.Velocity.Z * 0.3f);
            }
            t.Position = next;
            p.Sprite.Color = p.Color with { A = p.Color.A * fade };
            if (p.Spin > 0f) p.Sprite.Size = p.Size * (1f + p.Spin * _age);
        }
    }
}
