using System.Globalization;
using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Curbside.Engine;

namespace Curbside.Game;

/// <summary>
/// The best run of a level as a line to race: where the car was (position and rotation) at every
/// <see cref="Step"/> seconds from the moment the level's scene loaded, with the stars and the
/// time it earned and a stamp of the level file it was driven on, so a level changed since can
/// be told apart.
/// </summary>
public sealed record GhostRun(int Level, string LevelStamp, int Stars, double Seconds, float Step, IReadOnlyList<GhostPose> Poses)
{
    public const int Version = 1;

    /// <summary>Seconds between two poses: every other physics step.</summary>
    public const float DefaultStep = GameTime.PhysicsStep * 2f;

    /// <summary>Whether this run beats <paramref name="other"/>: more stars, or as many in less time.</summary>
    public bool Beats(GhostRun? other) =>
        other is null || Stars > other.Stars || (Stars == other.Stars && Seconds < other.Seconds);

    /// <summary>The car's pose <paramref name="seconds"/> after the start, between two recorded poses; the last one once the run is over.</summary>
    public GhostPose PoseAt(double seconds)
    {
        if (Poses.Count == 0) return new GhostPose(Vector3.Zero, Quaternion.Identity);
        double at = Math.Max(0, seconds) / Step;
        int i = (int)Math.Floor(at);
        if (i >= Poses.Count - 1) return Poses[^1];
        float t = (float)(at - i);
        var a = Poses[i];
        var b = Poses[i + 1];
        return new GhostPose(Vector3.Lerp(a.Position, b.Position, t), Quaternion.Slerp(a.Rotation, b.Rotation, t));
    }

    /// <summary>The stamp of a level file's text: its SHA-256, in hex.</summary>
    public static string StampOf(string levelText) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(levelText)));

    public byte[] ToJson()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms))
        {
            w.WriteStartObject();
            w.WriteString("curbside", "ghost");
            w.WriteNumber("version", Version);
            w.WriteNumber("level", Level);
            w.WriteString("levelStamp", LevelStamp);
            w.WriteNumber("stars", Stars);
            w.WriteNumber("seconds", Seconds);
            w.WriteNumber("step", Step);
            w.WriteStartArray("poses");
            foreach (var p in Poses)
            {
                w.WriteStartArray();
                w.WriteNumberValue(p.Position.X);
                w.WriteNumberValue(p.Position.Y);
                w.WriteNumberValue(p.Position.Z);
                w.WriteNumberValue(p.Rotation.X);
                w.WriteNumberValue(p.Rotation.Y);
                w.WriteNumberValue(p.Rotation.Z);
                w.WriteNumberValue(p.Rotation.W);
                w.WriteEndArray();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return ms.ToArray();
    }

    /// <summary>Reads a ghost file's bytes; the exception's message says what is wrong with them.</summary>
    public static GhostRun Parse(ReadOnlySpan<byte> json)
    {
        try
        {
            using var doc = JsonDocument.Parse(json.ToArray());
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("curbside", out var kind) || kind.GetString() != "ghost")
                throw new FormatException("it is not a Curbside ghost (it needs \"curbside\":\"ghost\")");
            int version = Int(root, "version");
            if (version != Version) throw new FormatException($"version {version} is not supported (this build reads version {Version})");
            int level = Int(root, "level");
            int stars = Int(root, "stars");
            if (level < 1) throw new FormatException($"level {level} is not a level number");
            if (stars is < 1 or > 3) throw new FormatException($"{stars} stars is not 1 to 3");
            string stamp = root.TryGetProperty("levelStamp", out var s) && s.ValueKind == JsonValueKind.String ? s.GetString()! : throw new FormatException("it has no \"levelStamp\"");
            double seconds = Number(root, "seconds");
            float step = (float)Number(root, "step");
            if (!(seconds > 0) || !(step > 0)) throw new FormatException("\"seconds\" and \"step\" must be above 0");
            if (!root.TryGetProperty("poses", out var poses) || poses.ValueKind != JsonValueKind.Array) throw new FormatException("it has no list of \"poses\"");
            var list = new List<GhostPose>(poses.GetArrayLength());
            Span<float> v = stackalloc float[7];
            foreach (var p in poses.EnumerateArray())
            {
                if (p.ValueKind != JsonValueKind.Array || p.GetArrayLength() != 7) throw new FormatException($"pose {list.Count + 1} is not a list of 7 numbers");
                int k = 0;
                foreach (var n in p.EnumerateArray())
                {
                    if (n.ValueKind != JsonValueKind.Number || !n.TryGetSingle(out float f) || !float.IsFinite(f)) throw new FormatException($"pose {list.Count + 1} holds {n.GetRawText()}, which is not a finite number");
                    v[k++] = f;
                }
                var q = new Quaternion(v[3], v[4], v[5], v[6]);
                if (q.LengthSquared() < 1e-6f) throw new FormatException($"pose {list.Count + 1} has no rotation");
                list.Add(new GhostPose(new Vector3(v[0], v[1], v[2]), Quaternion.Normalize(q)));
            }
            if (list.Count == 0) throw new FormatException("it has no poses");
            return new GhostRun(level, stamp, stars, seconds, step, list);
        }
        catch (JsonException e)
        {
            throw new FormatException($"it is not valid JSON ({e.Message})");
        }
    }

    private static int Int(JsonElement root, string name) =>
        root.TryGetProperty(name, out var e) && e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out int v)
            ? v
            : throw new FormatException($"\"{name}\" is missing or not a whole number");

    private static double Number(JsonElement root, string name) =>
        root.TryGetProperty(name, out var e) && e.ValueKind == JsonValueKind.Number && e.TryGetDouble(out double v) && double.IsFinite(v)
            ? v
            : throw new FormatException($"\"{name}\" is missing or not a number");

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"level {Level}, {Stars} stars in {Seconds:0.0} s");
}

/// <summary>Where the car was at one moment of a ghost run.</summary>
public readonly record struct GhostPose(Vector3 Position, Quaternion Rotation);
