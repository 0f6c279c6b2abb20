/*
 * Turns the bytes of a good file into a damaged copy, with every choice drawn from the Random
 * passed in. Damage picks a kind and Apply carries it out in two stages. The first handles kinds
 * that work on bytes or build their own text; the rest parse the file into a JSON tree with Node,
 * choose a target from the nodes Walk lists, and change it through Replace or Token. A file that
 * does not parse gets flipped bits instead. The input array is never written to, so one sample can
 * serve many cases.
 */
using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;

namespace Curbside.Fuzz;

/// <summary>
/// Ways a file goes bad: cut short, flipped bits, a value of the wrong type, huge numbers, NaN and
/// infinities, deep nesting, empty and binary files, missing and extra keys, long strings. Each
/// damage is made from a seed, so a failing case can be made again.
/// </summary>
public static class FileDamage
{
    /// <summary>
    /// Each name needs a case in Apply. One without a case would fall through both switches and
    /// return the file written out again with its values unchanged.
    /// </summary>
    public static readonly string[] Kinds =
    {
        "truncate", "bit-flips", "wrong-type", "huge-number", "nan-infinity", "deep-nesting",
        "empty", "binary", "missing-key", "extra-key", "long-string", "duplicate-key",
    };

    /// <summary>A damaged copy of <paramref name="good"/>, with the name of the damage done.</summary>
    public static (string Kind, byte[] Bytes) Damage(byte[] good, Random rng)
    {
        string kind = Kinds[rng.Next(Kinds.Length)];
        // The name returned is the kind drawn, also when Apply falls back to flipping bits.
        return (kind, Apply(kind, good, rng));
    }

    public static byte[] Apply(string kind, byte[] good, Random rng)
    {
        switch (kind)
        {
            case "truncate":
                // Keeps from 0 to Length − 1 bytes, so a file that has content comes out shorter,
                // and an empty one stays empty.
                return good[..rng.Next(good.Length)];
            case "bit-flips":
            {
                // Works on a clone because the caller uses the same sample again for later cases.
                var b = (byte[])good.Clone();
                int flips = 1 + rng.Next(8);
                // Each round toggles one bit: a shift of 3 gives mask 8. The length check keeps an
                // empty file from being indexed.
                for (int i = 0; i < flips && b.Length > 0; i++) b[rng.Next(b.Length)] ^= (byte)(1 << rng.Next(8));
                return b;
            }
            case "empty":
                return rng.Next(2) == 0 ? Array.Empty<byte>() : "  \n\t "u8.ToArray();
            case "binary":
            {
                var b = new byte[rng.Next(1, 4096)];
                rng.NextBytes(b);
                return b;
            }
            case "deep-nesting":
            {
                // Half the draws give 20 to 199 levels, a range that spans the default depth limit
                // of 64 in System.Text.Json; the others give 5,000 to 49,999.
                int depth = rng.Next(2) == 0 ? rng.Next(20, 200) : rng.Next(5000, 50000);
                string open = rng.Next(2) == 0 ? "[" : "{\"a\":";
                string close = open == "[" ? "]" : "}";
                var tree = Node(good);
                if (tree is not null && rng.Next(2) == 0)
                {
                    // Deep inside an otherwise good file.
                    var nested = new StringBuilder();
                    for (int i = 0; i < depth; i++) nested.Append(open);
                    // The innermost value is needed for the object form, where two levels read
                    // {"a":{"a":1}}; without it the last key would have no value.
                    nested.Append('1');
                    for (int i = 0; i < depth; i++) nested.Append(close);
                    string text = tree.ToJsonString();
                    int at = text.IndexOf(':');
                    if (at > 0)
                    {
                        // The nest takes the place of the text between the first colon and the
                        // next comma or brace. In {"a":5,"b":2} the colon is at 4 and the comma at
                        // 6, so only the 5 goes. Without a colon, as in a plain array, the code
                        // falls through to the bare nest below.
                        int end = text.IndexOfAny(new[] { ',', '}' }, at + 1);
                        if (end > at) return Encoding.UTF8.GetBytes(text[..(at + 1)] + nested + text[end..]);
                    }
                }
                return Encoding.UTF8.GetBytes(string.Concat(Enumerable.Repeat(open, depth)) + "1" + string.Concat(Enumerable.Repeat(close, depth)));
            }
        }

        var root = Node(good);
        // The kinds below need a tree. "bit-flips" is handled in the first switch, so this call
        // goes only one level deep.
        if (root is null) return Apply("bit-flips", good, rng);
        // Listed in full before anything is edited, because Walk is lazy and would otherwise run
        // over a changing tree.
        var all = Walk(root).ToList();
        switch (kind)
        {
            case "wrong-type":
            {
                var target = all[rng.Next(all.Count)];
                Replace(root, target, OtherValue(target, rng));
                break;
            }
            case "huge-number":
            case "nan-infinity":
            {
                var numbers = all.Where(n => n is JsonValue v && v.GetValueKind() == System.Text.Json.JsonValueKind.Number).ToList();
                var target = numbers.Count > 0 ? numbers[rng.Next(numbers.Count)] : all[rng.Next(all.Count)];
                if (kind == "huge-number")
                {
                    // Written as raw text so that they reach the reader digit for digit. 1e39 fits
                    // a double but not a float, and 2147483648 is one more than an int can hold.
                    string[] huge = { "1e308", "-1e308", "1e39", "-1e39", "2147483648", "-2147483649", "1e-320", "123456789012345678901234567890", "0.000000000000000000001" };
                    return Token(root, target, huge[rng.Next(huge.Length)]);
                }
                // The bare words are not valid JSON, while the quoted ones are valid strings
                // standing where a number was.
                string[] odd = { "NaN", "Infinity", "-Infinity", "\"NaN\"", "\"Infinity\"", "\"-Infinity\"" };
                return Token(root, target, odd[rng.Next(odd.Length)]);
            }
            case "missing-key":
            {
                var objects = all.OfType<JsonObject>().Where(o => o.Count > 0).ToList();
                // With no key to remove, the file goes out with its values unchanged.
                if (objects.Count == 0) break;
                var o = objects[rng.Next(objects.Count)];
                o.Remove(o.ElementAt(rng.Next(o.Count)).Key);
                break;
            }
            case "extra-key":
            {
                var objects = all.OfType<JsonObject>().ToList();
                if (objects.Count == 0) break;
                var o = objects[rng.Next(objects.Count)];
                string name = "extra" + rng.Next(1000).ToString(CultureInfo.InvariantCulture);
                // A name already in use is left alone, so an existing value is never overwritten.
                // OtherValue sees null as its boolean group, so the extra value is never true or
                // false.
                if (!o.ContainsKey(name)) o[name] = OtherValue(null, rng);
                break;
            }
            case "long-string":
            {
                int length = rng.Next(2) == 0 ? rng.Next(1000, 10000) : rng.Next(100_000, 2_000_000);
                string big = new('x', length);
                var strings = all.Where(n => n is JsonValue v && v.GetValueKind() == System.Text.Json.JsonValueKind.String).ToList();
                var objects = all.OfType<JsonObject>().ToList();
                // A coin toss decides between a long value and a long key. The key is also used
                // when the file has no strings, as long as it has an object.
                if (strings.Count > 0 && rng.Next(2) == 0) Replace(root, strings[rng.Next(strings.Count)], JsonValue.Create(big));
                else if (objects.Count > 0) objects[rng.Next(objects.Count)][big] = 1;
                break;
            }
            case "duplicate-key":
            {
                // Done on the text because a JsonObject cannot hold the same key twice. In
                // {"a":5,"b":2} the pair "a":5 is copied after itself, giving {"a":5,"a":5,"b":2}.
                string text = root.ToJsonString();
                int at = text.IndexOf("\":", StringComparison.Ordinal);
                int start = at > 0 ? text.LastIndexOf('"', at - 1) : -1;
                if (start < 0) break;
                int end = text.IndexOfAny(new[] { ',', '}' }, at);
                if (end < 0) break;
                string pair = text[start..end];
                return Encoding.UTF8.GetBytes(text[..end] + "," + pair + text[end..]);
            }
        }
        // The tree is written compactly, so comments, spacing and trailing commas of the sample
        // are gone even if no value changed.
        return Encoding.UTF8.GetBytes(root.ToJsonString());
    }

    private static JsonNode? Node(byte[] good)
    {
        try
        {
            // Comments and trailing commas are accepted so that samples with them still reach the
            // tree kinds. The result is also null for a file that holds just the JSON literal
            // null.
            return JsonNode.Parse(good, documentOptions: new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (System.Text.Json.JsonException)
        {
            return null;
        }
    }

    /// <summary>
    /// Yields a parent before its children. A JSON null is a null reference in this tree, so it is
    /// skipped and can never be chosen as a target.
    /// </summary>
    private static IEnumerable<JsonNode> Walk(JsonNode node)
    {
        yield return node;
        switch (node)
        {
            case JsonObject o:
                foreach (var (_, v) in o.ToList())
                    if (v is not null) foreach (var n in Walk(v)) yield return n;
                break;
            case JsonArray a:
                foreach (var v in a.ToList())
                    if (v is not null) foreach (var n in Walk(v)) yield return n;
                break;
        }
    }

    /// <summary>
    /// Sorts the old value into a group numbered like the choices below and draws until another
    /// number comes up. A number is 3, so it becomes an object, array, string, boolean or null.
    /// Each call builds a new node, as a JsonNode can have only one parent.
    /// </summary>
    private static JsonNode? OtherValue(JsonNode? was, Random rng)
    {
        var kind = was switch
        {
            JsonObject => 0,
            JsonArray => 1,
            JsonValue v when v.GetValueKind() == System.Text.Json.JsonValueKind.String => 2,
            JsonValue v when v.GetValueKind() == System.Text.Json.JsonValueKind.Number => 3,
            _ => 4,
        };
        int pick;
        do pick = rng.Next(6); while (pick == kind);
        return pick switch
        {
            0 => new JsonObject { ["x"] = 1 },
            1 => new JsonArray(1, "two", null),
            2 => JsonValue.Create("text"),
            3 => JsonValue.Create(rng.Next(-5, 100) + 0.5),
            4 => JsonValue.Create(rng.Next(2) == 0),
            _ => null,
        };
    }

    /// <summary>Replaces a node in the tree (the root stays; its contents go).</summary>
    private static void Replace(JsonNode root, JsonNode target, JsonNode? with)
    {
        // The root has no parent to assign through and the caller still holds it, so it is emptied
        // in place and the new value is not used. A root that is a single value stays as it is.
        if (target == root)
        {
            if (root is JsonObject o) o.Clear();
            else if (root is JsonArray a) a.Clear();
            return;
        }
        switch (target.Parent)
        {
            case JsonObject o:
                o[target.GetPropertyName()] = with;
                break;
            case JsonArray a:
                a[target.GetElementIndex()] = with;
                break;
        }
    }

    /// <summary>The file with one value written as a raw token (which may not be valid JSON).</summary>
    private static byte[] Token(JsonNode root, JsonNode target, string token)
    {
        const string marker = "\"@@fuzz-token@@\"";
        // Replace cannot swap the root, so the token becomes the whole file.
        if (target == root) return Encoding.UTF8.GetBytes(token);
        Replace(root, target, JsonValue.Create("@@fuzz-token@@"));
        return Encoding.UTF8.GetBytes(root.ToJsonString().Replace(marker, token, StringComparison.Ordinal));
    }
}
