using System.Collections;
using Curbside.Engine;

namespace Curbside.Game;

/// <summary>
/// On the level-complete panel: each time the panel is shown, the level's three stars arrive one
/// by one, each with its reason and the figure measured, the earned ones lit; then "New best"
/// when the result beats the one stored before.
/// </summary>
public sealed class WinStars : Behaviour
{
    /// <summary>Real seconds between one star and the next.</summary>
    public const float Interval = 0.45f;

    public static readonly Color EarnedText = Color.White;
    public static readonly Color MissedText = new(0.62f, 0.66f, 0.72f);

    public General? general;
    public SceneObject?[] rows = Array.Empty<SceneObject?>();
    public Image?[] stars = Array.Empty<Image?>();
    public Text?[] reasons = Array.Empty<Text?>();
    public SceneObject? newBest;
    public AudioSource? audioSource;
    public AudioClip? starClip;

    /// <summary>Runs each time the panel is shown: the stars start arriving.</summary>
    protected override void OnEnabled()
    {
        foreach (var row in rows) row?.SetActive(false);
        newBest?.SetActive(false);
        StartSequence(Arrive());
    }

    private IEnumerator Arrive()
    {
        if (general?.Score is not { } score) yield break;
        var texts = score.Reasons();
        for (int i = 0; i < rows.Length; i++)
        {
            yield return new WaitReal(Interval);
            bool earned = i < score.Stars;
            if (i < reasons.Length && reasons[i] is { } reason)
            {
                reason.Content = i < texts.Length ? texts[i] : "";
                reason.Color = earned ? EarnedText : MissedText;
            }
            if (earned && i < stars.Length && stars[i] is { } star) star.Color = SetStars.Yellow;
            rows[i]?.SetActive(true);
            if (earned && audioSource is not null && starClip is not null) audioSource.PlayOneShot(starClip);
        }
        if (score.NewBest)
        {
            yield return new WaitReal(Interval);
            newBest?.SetActive(true);
        }
    }
}
