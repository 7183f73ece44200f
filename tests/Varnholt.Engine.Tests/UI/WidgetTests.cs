/*
 * Checks the widgets' own rules: clamped values, fill and sprite rectangles, sprite creation and
 * loading, cloning, and rectangle overlap. Pure geometry and clamping run on a bare template with
 * no world, while tests that need a scene, pointer input, resources or instantiation use a
 * TestHost. Sliders are the most connected case: setting Value clamps it, updates the fill image
 * and notifies listeners.
 */
using System.Numerics;
using Varnholt.Engine.Testing;
using Varnholt.Engine.UI;

namespace Varnholt.Engine.Tests.UI;

public class WidgetTests
{
    /// <summary>
    /// Out-of-range values stop at the nearer end, positive infinity at the maximum, and NaN falls
    /// back to the minimum instead of spreading into the layout.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0.25f, 0.25f)]
    [InlineData(0f, 1f, -0.5f, 0f)]
    [InlineData(0f, 1f, 1.0001f, 1f)]
    [InlineData(0f, 1f, float.NaN, 0f)]
    [InlineData(0f, 1f, float.PositiveInfinity, 1f)]
    [InlineData(10f, 20f, 5f, 10f)]
    [InlineData(10f, 20f, 25f, 20f)]
    public void SliderValue_IsClampedToItsRange(float min, float max, float set, float expected)
    {
        using var host = new TestHost();
        Slider slider = null!;
        host.LoadScene(scene =>
        {
            slider = scene.CreateCanvas("Canvas").GameObject.CreateSlider("Slider");
            slider.MaxValue = max;
            slider.MinValue = min;
        });
        slider.Value = set;
        Assert.Equal(expected, slider.Value);
        // The fill is the value's share of the range, not the value itself: 5 set on a range of 10
        // to 20 is held at 10, which is a fill of 0. No frame runs in between, so the setter must
        // update the image itself.
        Assert.Equal((expected - min) / (max - min), slider.FillImage!.FillAmount, 5);
    }

    [Fact]
    public void SliderChanges_NotifyOnceAndFollowThePointerWhenInteractable()
    {
        using var host = new TestHost();
        Slider slider = null!;
        var seen = new List<float>();
        host.LoadScene(scene =>
        {
            slider = scene.CreateCanvas("Canvas").GameObject.CreateSlider("Slider");
            slider.GetRectTransform().Place(Anchors.TopLeft, new Vector2(200, 20));
        });
        slider.OnValueChanged.AddListener(seen.Add);
        slider.Value = 0.5f;
        slider.Value = 0.5f;
        slider.SetValueWithoutNotify(0.1f);
        // Only the first assignment is heard: the second sets an equal value and the third is
        // silent. This is checked before the taps so that pointer changes cannot add to the list.
        Assert.Equal([0.5f], seen);

        host.Step();
        // The slider still holds 0.1 from the silent change, so a tap that got through would be
        // seen as 0.75.
        host.Tap(new Vector2(150, 10));
        Assert.Equal(0.1f, slider.Value); // display bars made by the factory ignore the pointer

        slider.Interactable = true;
        host.Tap(new Vector2(150, 10));
        // The slider is 200 wide from x = 0, so a tap at 150 gives 150 / 200 = 0.75.
        Assert.Equal(0.75f, slider.Value, 5);
    }

    [Theory]
    [InlineData(0.3f, 0.3f)]
    [InlineData(-1f, 0f)]
    [InlineData(1.02f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void FillAmount_IsClamped(float set, float expected)
    {
        var image = GameObject.CreateTemplate("Bar").AddComponent<Image>();
        image.FillAmount = set;
        Assert.Equal(expected, image.FillAmount);
    }

    /// <summary>
    /// A quarter of the 100 × 40 rectangle at (10, 20) is 25 wide or 10 high. From the horizontal
    /// end it starts at 10 + 75 = 85. Vertical Start is the bottom edge, hence y = 20 + 30 = 50. A
    /// radial fill cannot be expressed as a smaller rectangle, so it keeps the whole one.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, FillOrigin.Start, 10, 20, 25, 40)]
    [InlineData(FillMethod.Horizontal, FillOrigin.End, 85, 20, 25, 40)]
    [InlineData(FillMethod.Vertical, FillOrigin.Start, 10, 50, 100, 10)]
    [InlineData(FillMethod.Vertical, FillOrigin.End, 10, 20, 100, 10)]
    [InlineData(FillMethod.Radial360, FillOrigin.Start, 10, 20, 100, 40)]
    public void FilledRect_ShrinksFromTheOrigin(FillMethod method, FillOrigin origin, float x, float y, float w, float h)
    {
        var image = GameObject.CreateTemplate("Bar").AddComponent<Image>();
        image.FillMethod = method;
        image.FillOrigin = origin;
        image.FillAmount = 0.25f;
        Assert.Equal(new Rect(x, y, w, h), image.GetFilledRect(new Rect(10, 20, 100, 40)));
    }

    [Fact]
    public void PreserveAspect_CentresTheSpriteInItsRectangle()
    {
        var image = GameObject.CreateTemplate("Icon").AddComponent<Image>();
        image.Sprite = Sprite.FromShape("Coin", SpriteShape.Coin, Color.Yellow, 64, 32);
        // Without the flag the sprite is stretched over the whole rectangle, whatever its own
        // shape.
        Assert.Equal(new Rect(0, 0, 100, 100), image.GetDrawRect(new Rect(0, 0, 100, 100)));
        image.PreserveAspect = true;
        // The sprite is 2:1, so a square limits it by width (100 × 50, 25 free above and below),
        // and the flat rectangle below limits it by height (40 × 20, 30 free at each side).
        Assert.Equal(new Rect(0, 25, 100, 50), image.GetDrawRect(new Rect(0, 0, 100, 100)));
        Assert.Equal(new Rect(30, 0, 40, 20), image.GetDrawRect(new Rect(0, 0, 100, 20)));
    }

    [Fact]
    public void Sprites_RejectBadSizes_AndLoadFromTheResourceStoreWithoutCrashingWhenMissing()
    {
        // Four pixels at four bytes each need 16 bytes, so 15 is one short. Assert.Throws accepts
        // only the exact exception type, so a derived exception would fail here.
        Assert.Throws<ArgumentException>(() => Sprite.FromPixels("x", 2, 2, new byte[15]));
        Assert.Throws<ArgumentOutOfRangeException>(() => Sprite.FromShape("x", SpriteShape.Circle, Color.Red, 0, 4));
        // The Pixels shape needs pixel data, which FromShape has no parameter for.
        Assert.Throws<ArgumentException>(() => Sprite.FromShape("x", SpriteShape.Pixels, Color.Red));

        using var host = new TestHost();
        var gold = Sprite.FromShape("Gold", SpriteShape.Coin, Color.Yellow);
        host.World.Resources.Register("UI/Gold_icon", gold);
        Image image = null!;
        host.LoadScene(scene => image = scene.CreateCanvas("Canvas").GameObject.CreateImage("Icon"));
        Assert.True(image.LoadSprite("UI/Gold_icon"));
        Assert.Same(gold, image.Sprite);
        Assert.False(image.LoadSprite("UI/Nothing_here"));
        // A failed load keeps the sprite already shown and leaves a warning with the missing path,
        // so the mistake can be found in the log.
        Assert.Same(gold, image.Sprite);
        Assert.Contains(host.World.Log.Recent.Lines(), l => l.Level == LogLevel.Warning && l.Text.Contains("UI/Nothing_here", StringComparison.Ordinal));
    }

    [Fact]
    public void ClonedTemplates_KeepTheirWidgetSetup_AndTheirOwnWiring()
    {
        using var host = new TestHost();
        var template = GameObject.CreateTemplate("Health Bar");
        template.AddCanvas(mode: CanvasRenderMode.WorldSpace, worldSize: new Vector2(2, 0.3f));
        var slider = template.CreateSlider("Slider", fill: Color.Red, value: 1f);
        var button = template.CreateButton("Button", "Hit", Color.Blue);
        host.LoadScene(_ => { });

        var a = host.World.Instantiate(template).GetComponentInChildren<Slider>()!;
        var b = host.World.Instantiate(template).GetComponentInChildren<Slider>()!;
        // Changing one clone shows whether its fill reference points into its own copy. If clones
        // shared the template's image, the other clone's fill would drop to 0.25 as well.
        a.Value = 0.25f;
        Assert.Equal(0.25f, a.FillImage!.FillAmount);
        Assert.Equal(1f, b.FillImage!.FillAmount);
        Assert.NotSame(a.FillImage, b.FillImage);
        Assert.Equal(Color.Red, b.FillImage.Color);
        Assert.NotSame(slider.OnValueChanged, a.OnValueChanged);

        // The slider sits directly under the template's root, so its parent is the clone's root,
        // from which the cloned button is found.
        var clonedButton = a.Transform.Parent!.GameObject.GetComponentInChildren<Button>()!;
        Assert.Equal(Color.Blue, ((Image)clonedButton.TargetGraphic!).Color);
        // The link must hold in both directions inside the clone: the button's target graphic has
        // to name the cloned button as its tinter, not the template's.
        Assert.Same(clonedButton, clonedButton.TargetGraphic!.TintedBy);
        Assert.Equal("Hit", clonedButton.GetComponentInChildren<Text>()!.Value);
        Assert.NotSame(button.OnClick, clonedButton.OnClick);
    }
    [Theory]
    [InlineData(5f, 5f, 10f, 10f, true)]      // across a corner
    [InlineData(2f, 2f, 2f, 2f, true)]        // inside
    [InlineData(10f, 0f, 5f, 10f, false)]     // touching the right edge
    [InlineData(0f, 10f, 10f, 5f, false)]     // touching the bottom edge
    [InlineData(-5f, -5f, 5f, 5f, false)]     // touching the top-left corner
    public void Rectangles_overlap_where_each_starts_before_the_other_ends(float x, float y, float w, float h, bool expected)
    {
        var a = new Rect(0f, 0f, 10f, 10f);
        var b = new Rect(x, y, w, h);
        // Both orders are compared at once because overlap must be symmetric. Edges are exclusive:
        // a rectangle starting at x = 10 only touches one that ends at 10.
        Assert.Equal((expected, expected), (a.Overlaps(b), b.Overlaps(a)));
    }
}
