using System.Globalization;
using System.Numerics;
using Curbside.Engine;

namespace Curbside.Game.UI;

/// <summary>
/// The reference list: pictures with their names, a click on an item logs the name, and three
/// on-screen debug buttons drive the position jump, the smooth scroll and the fraction scroll.
/// </summary>
public sealed class ExampleAdapter : RecyclerView<ExampleAdapter.Holder>.Adapter
{
    public List<Sprite> sprites = new();
    public int scrollTo = 15;
    public int smoothScrollTo = 10;
    public Vector2 scrollyBy = new(0, 0.5f);
    public List<Item> list = new();
    public SceneObject? row;

    private static readonly ScreenRect SmoothButton = new(10, 70, 150, 30);
    private static readonly ScreenRect JumpButton = new(10, 110, 150, 30);
    private static readonly ScreenRect FractionButton = new(10, 150, 150, 30);

    // The labels change only with the designer values; kept so the interface pass does not build them every frame.
    private (int Value, string Text) _smoothLabel;
    private (int Value, string Text) _jumpLabel;
    private (Vector2 Value, string Text) _fractionLabel;

    /// <summary>One entry of the list.</summary>
    public sealed class Item
    {
        public string Name = "";
        public Sprite? Image;
    }

    /// <summary>An item view's text, picture and button, its direct children "Text", "Image" and "Button".</summary>
    public sealed class Holder : UI.RecyclerView<Holder>.ViewHolder
    {
        public Text? text;
        public Image? image;
        public Button? button;

        public Holder(SceneObject itemView)
            : base(itemView)
        {
            text = itemView.Transform.Find("Text")?.SceneObject.GetComponent<Text>();
            image = itemView.Transform.Find("Image")?.SceneObject.GetComponent<Image>();
            button = itemView.Transform.Find("Button")?.SceneObject.GetComponent<Button>();
        }
    }

    public override int GetItemCount() => list.Count;

    public override SceneObject OnCreateViewHolder()
    {
        if (row is null) throw new InvalidOperationException($"{nameof(ExampleAdapter)} has no row template: set {nameof(row)}.");
        // Made under the list, so the copy starts at the interface's scale; the list then moves it onto its grid.
        var copy = Runtime.Instantiate(row, SceneObject);
        copy.SetActive(true);
        return copy;
    }

    public override void OnBindViewHolder(Holder holder, int i)
    {
        var item = list[i];
        if (holder.text is not null) holder.text.Content = item.Name;
        if (holder.image is not null) holder.image.Sprite = item.Image;
        if (holder.button is null) return;
        holder.button.RemoveAllListeners();
        string name = item.Name;
        holder.button.AddListener(() => Log.Info(name));
    }

    /// <summary>Runs when first started, after the list's creation: one item per picture, named after it, then the rebuild.</summary>
    protected override void OnStart()
    {
        foreach (var sprite in sprites) list.Add(new Item { Image = sprite, Name = sprite.Name });
        NotifyDatasetChanged();
    }

    /// <summary>Runs in every immediate-mode interface pass: the three debug buttons, drawn and tested in this order.</summary>
    protected override void OnInterface(ImmediateInterface ui)
    {
        if (_smoothLabel.Text is null || _smoothLabel.Value != smoothScrollTo)
            _smoothLabel = (smoothScrollTo, "Smoth Scroll To " + smoothScrollTo.ToString(CultureInfo.InvariantCulture));
        if (_jumpLabel.Text is null || _jumpLabel.Value != scrollTo)
            _jumpLabel = (scrollTo, "Scroll To " + scrollTo.ToString(CultureInfo.InvariantCulture));
        if (_fractionLabel.Text is null || _fractionLabel.Value != scrollyBy)
            _fractionLabel = (scrollyBy, "Scroll By " + VectorText(scrollyBy));
        if (ui.Button(SmoothButton, _smoothLabel.Text!)) SmothScrollTo(smoothScrollTo);
        if (ui.Button(JumpButton, _jumpLabel.Text!)) ScrollTo(scrollTo);
        if (ui.Button(FractionButton, _fractionLabel.Text!)) ScrollBy(scrollyBy);
    }

    /// <summary>The default text of the engine's 2D vector, "&lt;0, 0.5&gt;".</summary>
    public static string VectorText(Vector2 v) => v.ToString();
}
