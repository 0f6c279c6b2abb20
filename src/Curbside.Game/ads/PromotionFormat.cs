/*
 * Describes the keys of the promotion catalogue as three sections: the top level, the banner and
 * the entry that the lists and the banner's default share. PromotionCatalogueReader passes each
 * section to its ContentReader along with the matching JSON element. The reader looks keys up by
 * their literal names, so a key renamed here must be renamed there too. Rules that depend on
 * several fields or on where an entry stands are checked in the reader's code.
 */
namespace Curbside.Game;

/// <summary>The keys of the promotion catalogue (content/Settings/Promotion.json).</summary>
public static class PromotionFormat
{
    /// <summary>
    /// Bounds in seconds for the banner's delay, from half a second to ten minutes.
    /// </summary>
    public const float MinDelay = 0.5f;
    public const float MaxDelay = 600f;

    /// <summary>Most entries of any list of the catalogue.</summary>
    public const int MaxEntries = 32;

    /// <summary>
    /// The source is required even if no entry is tracked, because the reader builds no store link
    /// without it.
    /// </summary>
    public static readonly ContentSection Catalogue = new("promotion", "The top of the promotion catalogue.",
    [
        Field.Text("storeHost", "the store's web address (http or https) alone, without a path: a store link is it + \"/store/apps/details?id=\" + the package id", required: true),
        Field.Text("source", "this game's name in store referrals (letters, digits, \"_\", \"-\", \".\"): tracked store links end in \"&referrer=utm_source=\" + it", required: true),
        Field.List("central", $"the main menu's large pictures, exactly {PromotionCatalogue.CentralCount} and all different; one, drawn at random, shows on every second visit", "promotion entry", required: true),
        Field.List("button", $"the promotion button's icons, 1 to {MaxEntries}; the button shows another one every 3 s", "promotion entry", required: true),
        Field.Section("banner", "the rotating banner", "promotion banner", required: true),
        Field.List("inLevel", $"the games the end of a level offers while they are not installed, 1 to {MaxEntries}; each needs a `package`", "promotion entry", required: true),
    ]);

    /// <summary>
    /// Its default and entries have the same shape as other entries; the reader itself refuses a
    /// picture in the default.
    /// </summary>
    public static readonly ContentSection Banner = new("promotion banner", "The banner: it moves on to its next picture at every change, back to the first after the last.",
    [
        Field.Number("delay", "time between changes", "s", 4f, MinDelay, MaxDelay),
        Field.Section("default", "what the banner opens before its first change: an entry without a `picture`", "promotion entry", required: true),
        Field.List("entries", $"the banner's pictures, 1 to {MaxEntries}, in turn; the first change shows the second", "promotion entry", required: true),
    ]);

    /// <summary>
    /// No field is marked required, since what is needed depends on the place and on the other
    /// fields: a link replaces the package, except in inLevel, which needs the package anyway. An
    /// entry silent about tracked carries the referral.
    /// </summary>
    public static readonly ContentSection Entry = new("promotion entry", "A picture and what a click on it opens: the store page of a `package`, or a `link`.",
    [
        Field.Text("picture", "the picture's name (lower-case letters, digits, \"_\"), such as `promo_icon_bus`; needed everywhere but in the banner's `default`"),
        Field.Text("package", "the promoted game's package id, such as `com.example.game`: its store page is opened"),
        Field.Text("link", "a web address opened instead of a store page: http or https, in plain link characters (no spaces, quotes, backslashes, backticks, vertical bars or any of `$ ; < > ( ) { } [ ] ^`)"),
        new ContentField("tracked", FieldType.Flag, "the store link carries this game's referral (`source`)") { Default = true },
        Field.Text("language", "a language code such as `en` or `pt-BR`: the store link asks for the page in it (\"&hl=\")"),
    ]);

    /// <summary>Every section of the catalogue, in the order the format document lists them.</summary>
    public static IEnumerable<ContentSection> Sections => new[] { Catalogue, Banner, Entry };
}
