/*
 * Turns the JSON text of the promotion catalogue into a PromotionCatalogue, or into a list of what
 * is wrong with it. Load calls Parse and turns its exception, or a failed read, into warnings and
 * the empty catalogue. Parse makes one Reading, whose ContentReader gathers problems as it goes:
 * the host and source are checked first because store links are built from them, then central,
 * button, banner and inLevel are read. A list with a bad entry becomes null, and ThrowIfAny has to
 * run before the result is built so that no such null is used.
 */
using System.Text;
using System.Text.Json;
using Curbside.Engine;

namespace Curbside.Game;

/// <summary>
/// Reads and checks the promotion catalogue (content/Settings/Promotion.json) against
/// <see cref="PromotionFormat"/>. A catalogue with any problem is not used: the problems are
/// logged with the file and the entry, the other games are not advertised, and the game plays on.
/// </summary>
/// <remarks>
/// Store links are built here, never written out: the store host of the file, the path
/// "/store/apps/details", "id" = the package id, and unless the entry says otherwise
/// "referrer=utm_source=" with the game's own source. An entry may give a "link" instead, which
/// must be a plain http or https address.
/// </remarks>
public static class PromotionCatalogueReader
{
    public const string StorePath = "/store/apps/details";

    /// <summary>Reads the catalogue; never throws. Problems are logged as warnings and give <see cref="PromotionCatalogue.None"/>.</summary>
    public static PromotionCatalogue Load(AssetStore assets, string path = PromotionCatalogue.AssetPath)
    {
        // The name serves the messages: when the store gives no file for the path, the path plus
        // ".json" is used, so a warning still says what to look for.
        string file = assets.FileFor(path) ?? path + ".json";
        try
        {
            return Parse(file, assets.ReadText(path));
        }
        catch (PromotionFormatException e)
        {
            foreach (var p in e.Problems) Log.Warning($"Promotion catalogue: {p}");
            Log.Warning($"Promotion catalogue {file} has {e.Problems.Count} {(e.Problems.Count == 1 ? "problem" : "problems")}; the other games are not advertised.");
        }
        catch (Exception e) when (e is AssetNotFoundException or IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Promotion catalogue {file} could not be read ({e.Message}); the other games are not advertised.");
        }
        // Both catches end here, so a caller gets a catalogue with Enabled false rather than null.
        return PromotionCatalogue.None;
    }

    /// <summary>The catalogue in <paramref name="json"/>; throws <see cref="PromotionFormatException"/> with every problem found.</summary>
    public static PromotionCatalogue Parse(string file, string json)
    {
        // The lambda makes text that is no JSON object fail with the same exception type as a bad
        // entry, so one catch in Load covers both.
        var doc = ContentReader.ParseObject(file, json, "the catalogue must be one JSON object { ... }", static (f, entry, problem) => new PromotionFormatException(f, entry, problem));
        using (doc)
        {
            var root = doc.RootElement;
            var r = new Reading(new ContentReader(file));
            var top = r.Reader.Read(root, PromotionFormat.Catalogue, ContentReader.TopLevel);
            // Host and Source must be set before any list is read, because Entry builds store
            // links from them.
            r.Host = r.CheckHost(top.OptionalText("storeHost"));
            r.Source = r.CheckSource(top.OptionalText("source"));

            var central = r.List(root, "central", "central");
            // List has already refused null, empty and over-long lists. Five good entries get
            // through it, since its limit is 32, and are reported here.
            if (central is not null && central.Count != PromotionCatalogue.CentralCount)
                r.Reader.Problem("central", $"holds {central.Count} {(central.Count == 1 ? "entry" : "entries")}; the main menu has exactly {PromotionCatalogue.CentralCount} pictures");
            if (central is not null)
            {
                // Add returns false for a name already seen: pictures a, b, a, c give one problem,
                // at central[2].picture.
                var seen = new HashSet<string>(StringComparer.Ordinal);
                for (int i = 0; i < central.Count; i++)
                    if (central[i].Picture.Length > 0 && !seen.Add(central[i].Picture))
                        r.Reader.Problem($"central[{i}].picture", $"\"{central[i].Picture}\" is the picture of an earlier entry too: the picture shown tells which link to open, so the four must differ");
            }
            var button = r.List(root, "button", "button");

            // Starting values for a banner that is missing or malformed. The list then stays null,
            // and ThrowIfAny below keeps these values out of the catalogue.
            float delay = 0f;
            string fallback = "";
            List<Entry>? banner = null;
            if (root.TryGetProperty("banner", out var b))
            {
                var bv = r.Reader.Read(b, PromotionFormat.Banner, "banner");
                delay = bv.Number("delay");
                // TryGetProperty throws on anything but an object, so a banner given as a number
                // or a list must not be searched.
                if (b.ValueKind == JsonValueKind.Object)
                {
                    if (b.TryGetProperty("default", out var d) && r.Entry(d, "banner.default", needsPicture: false) is { } def)
                    {
                        // Entry turns an absent picture into an empty text, so any length here
                        // means the file gave one.
                        if (def.Picture.Length > 0) r.Reader.Problem("banner.default.picture", "the default has no picture of its own: the banner shows its first entry until the first change");
                        fallback = def.Link;
                    }
                    banner = r.List(b, "entries", "banner.entries");
                }
            }

            var inLevel = r.List(root, "inLevel", "inLevel");
            // Entry accepts a link without a package, so the stricter rule for this list is
            // applied afterwards. The index matches the file because List returns all entries or
            // null.
            if (inLevel is not null)
                for (int i = 0; i < inLevel.Count; i++)
                    if (inLevel[i].Package is null)
                        r.Reader.Problem($"inLevel[{i}]", "needs a \"package\": a game is offered at the end of a level only while that package is not installed");

            // Must stay ahead of the construction below: a null list goes with a noted problem, so
            // once this call returns the lists and the inLevel packages can be used without null
            // checks.
            r.Reader.ThrowIfAny(problems => new PromotionFormatException(problems));
            return new PromotionCatalogue(Links(central!), Links(button!), delay, fallback, Links(banner!),
                inLevel!.Select(e => new PromotedGame(e.Picture, e.Package!, e.Link)).ToArray());
        }
    }

    /// <summary>True for an Android-style package id: two or more parts, each a letter followed by letters, digits or "_", joined by dots.</summary>
    public static bool IsPackageId(string? id)
    {
        if (string.IsNullOrEmpty(id) || id.Length > 255) return false;
        var parts = id.Split('.');
        // "com.example.game" passes with three parts. "game" fails with one part, "com..game" on
        // its empty part and "com.2d" because a part starts with a digit.
        return parts.Length >= 2 && parts.All(p => p.Length > 0 && char.IsAsciiLetter(p[0]) && p.All(c => char.IsAsciiLetterOrDigit(c) || c == '_'));
    }

    /// <summary>The store page of a package, as the catalogue builds it.</summary>
    public static string StoreLink(string host, string packageId, string? source, string? language)
    {
        // Values are joined without escaping, so Entry passes only text that its own checks
        // accepted. Package com.example.game, source abc and language en end the link in
        // "?id=com.example.game&referrer=utm_source=abc&hl=en"; a null source or language leaves
        // its part out.
        var sb = new StringBuilder(host.TrimEnd('/')).Append(StorePath).Append("?id=").Append(packageId);
        if (source is not null) sb.Append("&referrer=utm_source=").Append(source);
        if (language is not null) sb.Append("&hl=").Append(language);
        return sb.ToString();
    }

    private static PromotedLink[] Links(List<Entry> entries) => entries.Select(e => new PromotedLink(e.Picture, e.Link)).ToArray();

    /// <summary>
    /// An entry that passed its checks. Package is null when only a link was given, and Picture is
    /// empty only for the banner's default.
    /// </summary>
    private sealed record Entry(string Picture, string? Package, string Link);

    /// <summary>
    /// The state of one Parse call: the problems so far, and the host and source that entries
    /// share.
    /// </summary>
    private sealed class Reading(ContentReader reader)
    {
        public ContentReader Reader { get; } = reader;

        public string? Host { get; set; }

        public string? Source { get; set; }

        /// <summary>
        /// Returns the host without a trailing slash, or null when it is absent or refused.
        /// </summary>
        public string? CheckHost(string? host)
        {
            if (host is null) return null;
            // An address without a path has "/" as its PathAndQuery, so a bare host passes with or
            // without its final slash, while "/shop" or a query after it is refused.
            if (!WebAddress.IsPlain(host) || !Uri.TryCreate(host, UriKind.Absolute, out var uri) || uri.PathAndQuery != "/" || uri.Fragment.Length > 0 || uri.UserInfo.Length > 0)
            {
                Reader.Problem("storeHost", $"\"{host}\" must be the store's http or https address alone, such as \"https://store.example\" (no path, query or login)");
                return null;
            }
            return host.TrimEnd('/');
        }

        /// <summary>
        /// Accepts 1 to 64 characters that can stand in a query unescaped, since StoreLink appends
        /// the source as it is.
        /// </summary>
        public string? CheckSource(string? source)
        {
            if (source is null) return null;
            if (source.Length is 0 or > 64 || !source.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-' or '.'))
            {
                Reader.Problem("source", $"\"{source}\" must be this game's name in store referrals: letters, digits, \"_\", \"-\" or \".\"");
                return null;
            }
            return source;
        }

        /// <summary>The entries of the list under <paramref name="key"/>, or null when it is missing (the reader noted that) or has a problem.</summary>
        public List<Entry>? List(JsonElement obj, string key, string at)
        {
            if (!obj.TryGetProperty(key, out var list)) return null;
            if (list.ValueKind != JsonValueKind.Array)
            {
                Reader.Problem(at, "must be a list [ { ... }, ... ]");
                return null;
            }
            int n = list.GetArrayLength();
            if (n == 0 || n > PromotionFormat.MaxEntries)
            {
                Reader.Problem(at, $"holds {n} entries; it needs 1 to {PromotionFormat.MaxEntries}");
                return null;
            }
            var entries = new List<Entry>();
            int i = 0;
            // The index advances for bad entries too, so messages keep the file's numbering, and
            // the loop goes on after a failure to report later entries as well.
            foreach (var e in list.EnumerateArray())
                if (Entry(e, $"{at}[{i++}]", needsPicture: true) is { } entry) entries.Add(entry);
            // All or nothing: with one bad entry out of four, 3 is not 4 and the result is null.
            return entries.Count == n ? entries : null;
        }

        public Entry? Entry(JsonElement e, string at, bool needsPicture)
        {
            // Problems are shared by the whole catalogue, so this count tells the ones this entry
            // adds from earlier ones.
            int before = Reader.Problems.Count;
            var v = Reader.Read(e, PromotionFormat.Entry, at);
            if (e.ValueKind != JsonValueKind.Object) return null;
            string? picture = Given(v, "picture", at);
            string? package = Given(v, "package", at);
            string? link = Given(v, "link", at);
            string? language = Given(v, "language", at);
            // The Has test keeps an empty picture, which Given has already reported, from being
            // called missing too.
            if (picture is null && needsPicture && !v.Has("picture")) Reader.Problem(at + ".picture", "is missing");
            if (picture is not null && !IsPictureName(picture))
                Reader.Problem(at + ".picture", $"\"{picture}\" is not a picture name (lower-case letters, digits and \"_\")");
            if (language is not null && !IsLanguage(language))
                Reader.Problem(at + ".language", $"\"{language}\" is not a language code such as \"en\" or \"pt-BR\"");
            if (package is not null && !IsPackageId(package))
                Reader.Problem(at + ".package", $"\"{package}\" is not a package id such as \"com.example.game\" (parts of letters, digits and \"_\" joined by dots)");
            if (link is not null && !WebAddress.IsPlain(link))
                Reader.Problem(at + ".link", WebAddress.IsWeb(link)
                    ? $"\"{link}\" holds characters a link does not need (spaces, quotes, $, ;, |, <, >, brackets, backslashes or backticks)"
                    : $"\"{link}\" is not an http or https address: only web links are opened");
            // As with the picture, a key that is present but unusable is not also reported as
            // absent.
            if (package is null && link is null && !v.Has("package") && !v.Has("link"))
                Reader.Problem(at, "needs a \"package\" (its store page is opened) or a \"link\" (a web address)");
            if (link is not null && (v.Has("tracked") || v.Has("language")))
                Reader.Problem(at, "\"tracked\" and \"language\" shape a store link; an entry with a \"link\" of its own cannot have them");
            // The checks above run to the end first, so one pass reports several faults of the
            // same entry.
            if (Reader.Problems.Count > before) return null;

            if (link is null)
            {
                // Without a usable host and source (a problem noted at the top) there is no link to build.
                if (Host is null || Source is null) return null;
                // The package is set here: without a link, a missing or bad one has already
                // returned null. An untracked entry passes no source, which drops the referral.
                link = StoreLink(Host, package!, v.Flag("tracked") ? Source : null, language);
                if (!WebAddress.IsPlain(link))
                {
                    Reader.Problem(at, $"its store link \"{link}\" is not a plain web address");
                    return null;
                }
            }
            // An entry may have both a link and a package: the link is what opens, and the package
            // still decides whether inLevel offers the game.
            return new Entry(picture ?? "", package, link);
        }

        /// <summary>A text the entry gives, or null; an empty one is a problem.</summary>
        private string? Given(FieldValues v, string key, string at)
        {
            if (v.OptionalText(key) is not { } text) return null;
            if (string.IsNullOrWhiteSpace(text))
            {
                Reader.Problem($"{at}.{key}", "must not be empty");
                return null;
            }
            return text;
        }
    }

    /// <summary>
    /// All is true for an empty text, so this relies on Given having refused blank ones.
    /// </summary>
    private static bool IsPictureName(string s) =>
        s.Length <= 64 && s.All(c => c is (>= 'a' and <= 'z') or (>= '0' and <= '9') or '_');

    /// <summary>
    /// Takes two lower-case letters, or those plus "-" and two upper-case ones: "en" and "pt-BR"
    /// pass, "EN", "eng" and "pt-br" do not.
    /// </summary>
    private static bool IsLanguage(string s) =>
        (s.Length == 2 && s.All(char.IsAsciiLetterLower))
        || (s.Length == 5 && s[2] == '-' && s[..2].All(char.IsAsciiLetterLower) && s[3..].All(char.IsAsciiLetterUpper));
}
