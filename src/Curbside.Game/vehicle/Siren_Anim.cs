using System.Collections;
using Curbside.Engine;

namespace Curbside.Game;

/// <summary>A flipbook for flashing lights: shows the sprites of <see cref="imgs"/> in turn, 0.1 s each.</summary>
public sealed class Siren_Anim : Behaviour
{
    public SpriteRenderer? icon;
    public Sprite[] imgs = Array.Empty<Sprite>();
    private WaitScaled? wait;
    private int index;
    private int totalImgs;
    private Sequence? _anim;

    /// <summary>The frame shown now (kept across switching off and on).</summary>
    internal int Index => index;

    /// <summary>Runs each time the flipbook is switched on: it carries on from the frame it showed last.</summary>
    protected override void OnEnabled()
    {
        wait = new WaitScaled(0.1f);
        totalImgs = imgs?.Length ?? 0;
        _anim = StartSequence(StartAnim());
    }

    /// <summary>Runs when the flipbook is switched off: the cycle stops where it is.</summary>
    protected override void OnDisabled() => StopSequence(_anim);

    private IEnumerator StartAnim()
    {
        while (true)
        {
            if (totalImgs > 0)
            {
                if (index >= totalImgs) index = 0;
                if (icon is not null) icon.Sprite = imgs[index];
            }
            yield return wait;
            if (totalImgs > 0) index = (index + 1) % totalImgs;
        }
    }
}
