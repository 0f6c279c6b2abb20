using System.Numerics;
using Curbside.Engine;

namespace Curbside.Game;

/// <summary>
/// A card that enters: each time it is shown it grows from a little smaller and slides in a short
/// way, in a quarter of a second of real time (so it enters on a paused game too). With reduced
/// motion it simply appears.
/// </summary>
public sealed class PanelEntrance : Behaviour
{
    public float duration = 0.24f;

    /// <summary>Where the card starts from, in canvas units, relative to where it ends.</summary>
    public Vector2 slide = new(60f, 0f);

    public float startScale = 0.9f;

    private LayoutRect? _rect;
    private Vector2 _rest;
    private bool _restGiven;
    private float _fit = 1f;
    private float _t;

    /// <summary>
    /// Where the card rests and at what size (1 = as built), for a screen that rearranges itself
    /// for the room it has; an entrance under way goes on towards the new place.
    /// </summary>
    public void Rest(Vector2 position, float scale)
    {
        _rect ??= SceneObject.GetComponent<LayoutRect>();
        _rest = position;
        _fit = scale;
        _restGiven = true;
        if (_rect is null) return;
        if (_t == 0f) _t = duration; // not shown yet: it waits at rest
        Apply();
    }

    /// <summary>Runs each time the card is shown: it starts its entrance.</summary>
    protected override void OnEnabled()
    {
        _rect ??= SceneObject.GetComponent<LayoutRect>();
        if (_rect is null) return;
        if (!_restGiven && (_t == 0f || _t >= duration)) _rest = _rect.AnchoredPosition;
        _t = GameSettings.ReducedMotion(Runtime) ? duration : 0f;
        Apply();
    }

    /// <summary>Runs every frame until the card is in place.</summary>
    protected override void OnFrame()
    {
        if (_rect is null || _t >= duration) return;
        _t = Math.Min(duration, _t + Math.Min(Time.UnscaledFrameTime, 0.05f));
        Apply();
    }

    /// <summary>Runs when the card is hidden: it is left at rest for the next showing.</summary>
    protected override void OnDisabled()
    {
        _t = duration;
        Apply();
    }

    private void Apply()
    {
        if (_rect is null) return;
        float k = duration <= 0f ? 1f : _t / duration;
        float e = 1f - (1f - k) * (1f - k) * (1f - k);
        _rect.AnchoredPosition = _rest + slide * (1f - e);
        float s = (startScale + (1f - startScale) * e) * _fit;
        _rect.Transform.LocalScale = new Vector3(s, s, 1f);
    }
}
