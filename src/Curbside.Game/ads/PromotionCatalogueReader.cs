using System.Globalization;
using System.Text;
using System.Text.Json;
using Curbside.Engine;

namespace Curbside.Game;

/// <summary>
/// Reads and checks the promotion catalogue (content/Settings/Promotion.json). Every problem is
/// named with the file and the entry; a catalogue with any problem is not used, so a broken file
/// turns the promotion off and the game plays on without it.
/// </summary>
/// <remarks>
/// Store links are built here, never written out: the store host of the file, the path
/// "/store/apps/details", "id" = the package id, and unless the entry says otherwise
/// "referrer=utm_source=" with the game's own source. An entry may give a "link" instead, which
/// must be a plain http or https address.
/// </remarks>
public static class PromotionCatalogueReader
{
    /// <summary>One thing wrong with the catalogue: the file, the entry and the problem.</summary>
    public sealed record CatalogueProblem(string File, string Entry, string Problem)
    {
        public override string ToString() => $"{File}: {Entry}: {Problem}";
    }

    public const string StorePath = "/store/apps/details";

    public const float MinDelay = 0.5f;
    public const float MaxDelay = 600f;

    public const int MaxEntries = 32;

    /// <summary>The keys of the top of the file.</summary>
    public static readonly IReadOnlyList<string> TopKeys = ["storeHost", "source", "central", "button", "banner", "inLevel"];

    /// <summary>The keys of the banner object.</summary>
    public static readonly IReadOnlyList<string> BannerKeys = ["delay", "default", "entries"];

    /// <summary>The keys of one entry (a picture with what it opens).</summary>
    public static readonly IReadOnlyList<string> EntryKeys = ["picture", "package", "link", "tracked", "language"];

    /// <summary>Reads the catalogue; never throws. Problems are logged as warnings and give <see cref="PromotionCatalogue.None"/>.</summary>
    public static PromotionCatalogue Load(AssetStore assets, string path = PromotionCatalogue.AssetPath)
    {
        string file = assets.FileFor(path) ?? path + ".json";
        string text;
        try
        {
            text = assets.ReadText(path);
        }
        catch (Exception e) when (e is AssetNotFoundException or IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Promotion catalogue {file} could not be read ({e.Message}); the other games are not advertised.");
            return PromotionCatalogue.None;
        }
        var (catalogue, problems) = Parse(file, text);
        foreach (var p in problems) Log.Warning($"Promotion catalogue {p}");
        if (catalogue is null)
        {
            Log.Warning($"Promotion catalogue {file} has {problems.Count} {(problems.Count == 1 ? "problem" : "problems")}; the other games are not advertised.");
            return PromotionCatalogue.None;
        }
        return catalogue;
    }

    /// <summary>The catalogue in <paramref name="json"/>, or null with every problem found.</summary>
    public static (PromotionCatalogue? Catalogue, IReadOnlyList<CatalogueProblem> Problems) Parse(string file, string json)
    {
        var r = new Reading(file);
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            r.Problem("(file)", $"not valid JSON ({e.Message})");
            return (null, r.Problems);
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                r.Problem("(file)", "the catalogue must be one JSON object { ... }");
                return (null, r.Problems);
            }
            r.KnownKeys(root, TopKeys, "(top level)");
            r.Host = r.ReadStoreHost(root);
            r.Source = r.ReadSource(root);

            var central = r.Entries(root, "central");
            if (central is not null && central.Count != PromotionCatalogue.CentralCount)
                r.Problem("central", $"holds {central.Count} {(central.Count == 1 ? "entry" : "entries")}; the main menu shows exactly {PromotionCatalogue.CentralCount} pictures");
            if (central is not null)
            {
                var seen = new HashSet<string>(StringComparer.Ordinal);
                for (int i = 0; i < central.Count; i++)
                    if (!seen.Add(central[i].Picture))
                        r.Problem($"central[{i}].picture", $"\"{central[i].Picture}\" is already the picture of an earlier entry: each picture opens its own link, so the four must differ");
            }
            var button = r.Entries(root, "button");
            var (delay, fallback, banner) = r.Banner(root);
            var inLevel = r.Games(root, "inLevel");

            if (r.Problems.Count > 0 || central is null || button is null || banner is null || inLevel is null) return (null, r.Problems);
            return (new PromotionCatalogue(central.Select(e => new PromotedLink(e.Picture, e.Link)).ToArray(),
                button.Select(e => new PromotedLink(e.Picture, e.Link)).ToArray(), delay, fallback,
                banner.Select(e => new PromotedLink(e.Picture, e.Link)).ToArray(), inLevel), r.Problems);
        }
    }

    /// <summary>True for an Android-style package id: two or more parts of a letter followed by letters, digits or "_", joined by dots.</summary>
    public static bool IsPackageId(string? id)
    {
        if (string.IsNullOrEmpty(id) || id.Length > 255) return false;
        var parts = id.Split('.');
        return parts.Length >= 2 && parts.All(p => p.Length > 0 && char.IsAsciiLetter(p[0]) && p.All(c => char.IsAsciiLetterOrDigit(c) || c == '_'));
    }

    /// <summary>The store page of a package, as the catalogue builds it.</summary>
    public static string StoreLink(string host, string packageId, string? source, string? language)
    {
        var sb = new StringBuilder(host.TrimEnd('/')).Append(StorePath).Append("?id=").Append(packageId);
        if (source is not null) sb.Append("&referrer=utm_source=").Append(source);
        if (language is not null) sb.Append("&hl=").Append(language);
        return sb.ToString();
    }

    private sealed record Entry(string Picture, string? Package, string Link);

    private sealed class Reading(string file)
    {
        private readonly List<CatalogueProblem> _problems = new();

        public IReadOnlyList<CatalogueProblem> Problems => _problems;

        public string? Host { get; set; }

        public string? Source { get; set; }

        public void Problem(string entry, string problem) => _problems.Add(new CatalogueProblem(file, entry, problem));

        public void KnownKeys(JsonElement obj, IReadOnlyList<string> known, string entry)
        {
            foreach (var p in obj.EnumerateObject())
                if (!known.Contains(p.Name))
                    Problem(entry, UnknownKey(p.Name, known));
        }

        public string? ReadStoreHost(JsonElement root)
        {
            string? host = Text(root, "storeHost", "storeHost", required: true);
            if (host is null) return null;
            if (!WebAddress.IsPlain(host) || !Uri.TryCreate(host, UriKind.Absolute, out var uri) || uri.PathAndQuery != "/" || uri.Fragment.Length > 0 || uri.UserInfo.Length > 0)
            {
                Problem("storeHost", $"\"{host}\" must be the store's http or https address alone, such as \"https://store.example\" (no path, query or login)");
                return null;
            }
            return host.TrimEnd('/');
        }

        public string? ReadSource(JsonElement root)
        {
            string? source = Text(root, "source", "source", required: true);
            if (source is null) return null;
            if (source.Length is 0 or > 64 || !source.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-' or '.'))
            {
                Problem("source", $"\"{source}\" must be this game's source name for store referrals: letters, digits, \"_\", \"-\" or \".\"");
                return null;
            }
            return source;
        }

        public List<Entry>? Entries(JsonElement obj, string key, string? at = null, bool required = true)
        {
            at ??= key;
            if (!obj.TryGetProperty(key, out var list))
            {
                if (required) Problem(at, "is missing");
                return null;
            }
            if (list.ValueKind != JsonValueKind.Array)
            {
                Problem(at, "must be a list [ { ... }, ... ]");
                return null;
            }
            int n = list.GetArrayLength();
            if (n == 0 || n > MaxEntries)
            {
                Problem(at, $"holds {n} entries; it needs 1 to {MaxEntries}");
                return null;
            }
            var entries = new List<Entry>();
            int i = 0;
            bool ok = true;
            foreach (var e in list.EnumerateArray())
            {
                if (Read(e, $"{at}[{i++}]", needsPicture: true) is { } entry) entries.Add(entry);
                else ok = false;
            }
            return ok ? entries : null;
        }

        public List<PromotedGame>? Games(JsonElement root, string key)
        {
            var entries = Entries(root, key);
            if (entries is null) return null;
            var games = new List<PromotedGame>();
            for (int i = 0; i < entries.Count; i++)
            {
                if (entries[i].Package is not { } package)
                {
                    Problem($"{key}[{i}]", "needs a \"package\": a game is offered at the end of a level only while that package is not installed");
                    continue;
                }
                games.Add(new PromotedGame(entries[i].Picture, package, entries[i].Link));
            }
            return games.Count == entries.Count ? games : null;
        }

        public (float Delay, string Default, List<Entry>? Entries) Banner(JsonElement root)
        {
            if (!root.TryGetProperty("banner", out var b))
            {
                Problem("banner", "is missing");
                return (0f, "", null);
            }
            if (b.ValueKind != JsonValueKind.Object)
            {
                Problem("banner", "must be an object { \"delay\": ..., \"default\": { ... }, \"entries\": [ ... ] }");
                return (0f, "", null);
            }
            KnownKeys(b, BannerKeys, "banner");
            float delay = 0f;
            if (!b.TryGetProperty("delay", out var d)) Problem("banner.delay", "is missing");
            else if (d.ValueKind != JsonValueKind.Number || !d.TryGetDouble(out double seconds) || !double.IsFinite(seconds)) Problem("banner.delay", "must be a number of seconds");
            else if (seconds < MinDelay || seconds > MaxDelay) Problem("banner.delay", $"{d.GetRawText()} is outside {Show(MinDelay)} to {Show(MaxDelay)} s");
            else delay = (float)seconds;
            string fallback = "";
            if (!b.TryGetProperty("default", out var def)) Problem("banner.default", "is missing: the link the banner opens before its first change");
            else if (Read(def, "banner.default", needsPicture: false) is { } e)
            {
                if (e.Picture.Length > 0) Problem("banner.default.picture", "the default link has no picture of its own (the banner starts on its first entry's picture)");
                fallback = e.Link;
            }
            return (delay, fallback, Entries(b, "entries", "banner.entries"));
        }

        private Entry? Read(JsonElement e, string at, bool needsPicture)
        {
            if (e.ValueKind != JsonValueKind.Object)
            {
                Problem(at, "must be an object { \"picture\": ..., \"package\": ... }");
                return null;
            }
            int before = _problems.Count;
            KnownKeys(e, EntryKeys, at);
            string? picture = Text(e, "picture", at + ".picture", required: needsPicture);
            if (picture is not null && !IsPictureName(picture))
                Problem(at + ".picture", $"\"{picture}\" is not a picture name (lower-case letters, digits and \"_\")");
            string? package = Text(e, "package", at + ".package", required: false);
            string? link = Text(e, "link", at + ".link", required: false);
            bool tracked = true;
            if (e.TryGetProperty("tracked", out var t))
            {
                if (t.ValueKind is JsonValueKind.True or JsonValueKind.False) tracked = t.GetBoolean();
                else Problem(at + ".tracked", "must be true or false");
            }
            string? language = Text(e, "language", at + ".language", required: false);
            if (language is not null && !IsLanguage(language))
                Problem(at + ".language", $"\"{language}\" is not a language code such as \"en\" or \"pt-BR\"");

            if (package is not null && !IsPackageId(package))
                Problem(at + ".package", $"\"{package}\" is not a package id such as \"com.example.game\" (parts of letters, digits and \"_\" joined by dots)");
            if (link is not null && !WebAddress.IsPlain(link))
                Problem(at + ".link", WebAddress.IsWeb(link)
                    ? $"\"{link}\" holds characters a link does not need (spaces, quotes, $, ;, |, <, >, brackets, backslashes or backticks)"
                    : $"\"{link}\" is not an http or https address: only web links are opened");
            if (package is null && link is null)
                Problem(at, "needs a \"package\" (its store page is opened) or a \"link\" (a web address)");
            if (link is not null && (e.TryGetProperty("tracked", out _) || language is not null))
                Problem(at, "\"tracked\" and \"language\" shape a store link; an entry with its own \"link\" cannot have them");
            if (_problems.Count > before) return null;

            if (link is null)
            {
                // The host and source are checked at the top; without them there is no link to build.
                if (Host is null || Source is null) return null;
                link = StoreLink(Host, package!, tracked ? Source : null, language);
                if (!WebAddress.IsPlain(link))
                {
                    Problem(at, $"the store link \"{link}\" is not a plain web address");
                    return null;
                }
            }
            return new Entry(picture ?? "", package, link);
        }

        private string? Text(JsonElement obj, string key, string at, bool required)
        {
            if (!obj.TryGetProperty(key, out var v))
            {
                if (required) Problem(at, "is missing");
                return null;
            }
            if (v.ValueKind != JsonValueKind.String)
            {
                Problem(at, "must be a text in quotes");
                return null;
            }
            string s = v.GetString()!;
            if (s.Length == 0)
            {
                Problem(at, "is empty");
                return null;
            }
            return s;
        }
    }

    private static bool IsPictureName(string s) =>
        s.Length <= 64 && s.All(c => c is (>= 'a' and <= 'z') or (>= '0' and <= '9') or '_');

    private static bool IsLanguage(string s) =>
        (s.Length == 2 && s.All(char.IsAsciiLetterLower))
        || (s.Length == 5 && s[2] == '-' && s[..2].All(char.IsAsciiLetterLower) && s[3..].All(char.IsAsciiLetterUpper));

    private static string Show(float f) => f.ToString("0.###", CultureInfo.InvariantCulture);

    /// <summary>The problem text for a key the catalogue does not have, with the key it was probably meant to be.</summary>
    private static string UnknownKey(string key, IReadOnlyList<string> known)
    {
        string? near = null;
        int best = int.MaxValue;
        foreach (var k in known)
        {
            int d = Edits(key.ToLowerInvariant(), k.ToLowerInvariant());
            if (d < best)
            {
                best = d;
                near = k;
            }
        }
        return near is not null && best <= 2 && best * 2 < Math.Max(key.Length, near.Length)
            ? $"unknown key \"{key}\" — did you mean \"{near}\"?"
            : $"unknown key \"{key}\" (known: {string.Join(", ", known)})";
    }

    private static int Edits(string a, string b)
    {
        var d = new int[a.Length + 1, b.Length + 1];
        for (int i = 0; i <= a.Length; i++) d[i, 0] = i;
        for (int j = 0; j <= b.Length; j++) d[0, j] = j;
        for (int i = 1; i <= a.Length; i++)
            for (int j = 1; j <= b.Length; j++)
            {
                d[i, j] = Math.Min(Math.Min(d[i - 1, j] + 1, d[i, j - 1] + 1), d[i - 1, j - 1] + (a[i - 1] == b[j - 1] ? 0 : 1));
                if (i > 1 && j > 1 && a[i - 1] == b[j - 2] && a[i - 2] == b[j - 1]) d[i, j] = Math.Min(d[i, j], d[i - 2, j - 2] + 1);
            }
        return d[a.Length, b.Length];
    }
}
