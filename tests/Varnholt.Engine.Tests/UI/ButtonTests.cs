/*
 * Tests buttons from pointer input to click listeners, on a canvas run by a test host. TwoButtons
 * sets up the scene and the click counters; its pointer methods change the input and then run one
 * frame, because input only takes effect when the host steps. The tests cover which gestures count
 * as a click, what refuses one, how listener lists behave while they change, and the state shown
 * under the pointer. The last one checks that warm frames with taps allocate nothing.
 */
using System.Numerics;
using Varnholt.Engine.Testing;
using Varnholt.Engine.UI;

namespace Varnholt.Engine.Tests.UI;

public class ButtonTests
{
    /// <summary>
    /// Pointer positions matching the layout below: the canvas centre is (640, 360) and the buttons
    /// sit 100 to either side. At 150 wide, A spans 465 to 615 and B 665 to 815, so neither point
    /// touches the other button.
    /// </summary>
    private static readonly Vector2 OnA = new(640 - 100, 360);
    private static readonly Vector2 OnB = new(640 + 100, 360);
    private static readonly Vector2 Off = new(20, 20);

    /// <summary>
    /// Owns its host, so each test holds it in a using.
    /// </summary>
    private sealed class TwoButtons : IDisposable
    {
        public readonly TestHost Host = new();
        /// <summary>
        /// Filled in by the scene callback, which has to run before LoadScene returns, as the
        /// constructor adds listeners straight after it.
        /// </summary>
        public Button A = null!, B = null!;
        public int ClicksA, ClicksB;

        public TwoButtons()
        {
            Host.LoadScene(scene =>
            {
                var root = scene.CreateCanvas("Canvas").GameObject;
                A = root.CreateButton("A", "A");
                // The pivot is set to the centre as well, so that the offset places the middle of
                // the button and OnA hits it squarely.
                A.GetRectTransform().Place(Anchors.Center, new Vector2(150, 60), new Vector2(-100, 0)).Pivot = Anchors.Center;
                B = root.CreateButton("B", "B");
                B.GetRectTransform().Place(Anchors.Center, new Vector2(150, 60), new Vector2(100, 0)).Pivot = Anchors.Center;
            });
            A.OnClick.AddListener(() => ClicksA++);
            B.OnClick.AddListener(() => ClicksB++);
            Host.Step();
        }

        /// <summary>
        /// Makes the same calls as Move. Whether a frame counts as a press or a drag depends on the
        /// pointer having been up or down before it.
        /// </summary>
        public void Press(Vector2 at)
        {
            Host.World.Input.SetPointer(true, at);
            Host.Step();
        }

        public void Move(Vector2 to)
        {
            Host.World.Input.SetPointer(true, to);
            Host.Step();
        }

        /// <summary>
        /// The position matters as much as the release: it decides whether the pointer goes up over
        /// the button that was pressed.
        /// </summary>
        public void Release(Vector2 at)
        {
            Host.World.Input.SetPointer(false, at);
            Host.Step();
        }

        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// The numbers are the clicks expected on A and on B. The press picks the button and the
    /// release must find the same one; what happens between them does not matter, so dragging off
    /// and back still clicks, and a long hold clicks once.
    /// </summary>
    [Theory]
    [InlineData("tap on A", 1, 0)]
    [InlineData("press A, drag off, release", 0, 0)]
    [InlineData("press A, drag to B, release", 0, 0)]
    [InlineData("press off, drag onto A, release", 0, 0)]
    [InlineData("press A, drag off and back, release", 1, 0)]
    [InlineData("hold A for many frames", 1, 0)]
    [InlineData("two taps on B", 0, 2)]
    public void Click_NeedsPressAndReleaseOnTheSameButton(string gesture, int expectA, int expectB)
    {
        using var t = new TwoButtons();
        switch (gesture)
        {
            case "tap on A": t.Host.Tap(OnA); break;
            case "press A, drag off, release": t.Press(OnA); t.Move(Off); t.Release(Off); break;
            case "press A, drag to B, release": t.Press(OnA); t.Move(OnB); t.Release(OnB); break;
            case "press off, drag onto A, release": t.Press(Off); t.Move(OnA); t.Release(OnA); break;
            case "press A, drag off and back, release": t.Press(OnA); t.Move(Off); t.Move(OnA); t.Release(OnA); break;
            case "hold A for many frames": t.Press(OnA); t.Host.Step(30); t.Release(OnA); break;
            case "two taps on B": t.Host.Tap(OnB); t.Host.Tap(OnB); break;
        }
        // Spare frames let a late or doubled click turn up before the counts are read.
        t.Host.Step(3);
        Assert.Equal(expectA, t.ClicksA);
        Assert.Equal(expectB, t.ClicksB);
    }

    [Theory]
    [InlineData("not interactable")]
    [InlineData("made not interactable while held")]
    [InlineData("group not interactable")]
    [InlineData("hidden while held")]
    [InlineData("covered by a panel")]
    public void Click_IsRefusedWhenTheButtonCannotTakeIt(string situation)
    {
        using var t = new TwoButtons();
        switch (situation)
        {
            case "not interactable":
                t.A.Interactable = false;
                t.Host.Tap(OnA);
                break;
            case "made not interactable while held":
                t.Press(OnA);
                // Switched off between press and release, so a check made only at the press would
                // let this click through.
                t.A.Interactable = false;
                t.Release(OnA);
                break;
            case "group not interactable":
                // The button's own Interactable stays true here; the group alone must stop the
                // click.
                t.A.GameObject.AddComponent<CanvasGroup>().Interactable = false;
                t.Host.Tap(OnA);
                break;
            case "hidden while held":
                t.Press(OnA);
                // Hidden for one frame and shown again before the release. Hiding has to end the
                // press, or the release over A would count as a click.
                t.A.GameObject.SetActive(false);
                t.Host.Step();
                t.A.GameObject.SetActive(true);
                t.Release(OnA);
                break;
            case "covered by a panel":
                // Added to the same parent after A, the panel lies over it and takes the tap.
                t.A.GameObject.Transform.Parent!.GameObject.CreatePanel("Cover", Color.Black);
                t.Host.Tap(OnA);
                break;
        }
        t.Host.Step(2);
        Assert.Equal(0, t.ClicksA);
    }

    [Fact]
    public void RemoveAllListeners_LeavesNoneOfTheCodeAddedListeners()
    {
        using var t = new TwoButtons();
        int other = 0;
        Action extra = () => other++;
        t.A.OnClick.AddListener(extra);
        // Adding the same delegate twice is intended: the removal has to clear both entries as
        // well as the fixture's own listener.
        t.A.OnClick.AddListener(extra);
        t.A.OnClick.RemoveAllListeners();
        t.Host.Tap(OnA);
        Assert.Equal(0, t.ClicksA);
        Assert.Equal(0, other);
        Assert.Equal(0, t.A.OnClick.ListenerCount);

        // Unbind then bind again leaves exactly one listener: one press, one call.
        t.A.OnClick.AddListener(extra);
        t.A.OnClick.RemoveAllListeners();
        t.A.OnClick.AddListener(extra);
        t.Host.Tap(OnA);
        Assert.Equal(1, other);
    }

    [Fact]
    public void Listeners_RunInOrder_AndChangesDuringAClickApplyFromTheNextOne()
    {
        using var t = new TwoButtons();
        var log = new List<string>();
        Action second = () => log.Add("second");
        t.A.OnClick.RemoveAllListeners();
        t.A.OnClick.AddListener(() =>
        {
            log.Add("first");
            // Removes a listener that is still due in the running click. The first Invoke calls
            // both all the same, the second only "first", which makes the three entries below.
            t.A.OnClick.RemoveListener(second);
        });
        t.A.OnClick.AddListener(second);
        t.A.Invoke();
        t.A.Invoke();
        Assert.Equal(["first", "second", "first"], log);

        t.A.OnClick.RemoveListener(second); // absent: nothing happens
        t.A.Interactable = false;
        // Invoke called from code respects Interactable too, so the log stays at three entries.
        t.A.Invoke();
        Assert.Equal(3, log.Count);
    }

    [Fact]
    public void AClickThatHidesItsPanel_IsDrawnHiddenInTheSameFrame()
    {
        using var t = new TwoButtons();
        t.A.OnClick.AddListener(() => t.A.GameObject.SetActive(false));
        t.Host.Tap(OnA);
        // DrawItems holds what the latest frame draws; no graphic named "A" may be left in it.
        foreach (var item in t.Host.World.UI.DrawItems)
            Assert.NotEqual("A", item.Graphic.Name);
    }

    [Fact]
    public void States_FollowThePointer()
    {
        using var t = new TwoButtons();
        // Moves the pointer without pressing, which gives Highlighted and not Pressed.
        t.Host.World.Input.SetPointerPosition(OnA);
        t.Host.Step();
        Assert.Equal(SelectionState.Highlighted, t.A.State);
        t.Press(OnA);
        Assert.Equal(SelectionState.Pressed, t.A.State);
        Assert.Same(t.A, t.Host.World.EventSystem.Pressed);
        // Off the button, the held button looks Normal, although coming back before the release
        // would still click it.
        t.Move(Off);
        Assert.Equal(SelectionState.Normal, t.A.State);
        t.Release(Off);
        Assert.Null(t.Host.World.EventSystem.Pressed);
        t.A.Interactable = false;
        // No step comes before this check: State follows Interactable at once.
        Assert.Equal(SelectionState.Disabled, t.A.State);
    }

    [Fact]
    public void AThrowingListener_IsLoggedAndTheGameGoesOn()
    {
        // With rethrow off, the host logs an exception from a listener instead of letting it out
        // of the step.
        using var host = new TestHost(rethrow: false);
        Button button = null!;
        host.LoadScene(scene => button = scene.CreateCanvas("Canvas").GameObject.CreateButton("Button"));
        button.OnClick.AddListener(() => throw new InvalidOperationException("boom"));
        host.Step();
        host.Tap(new Vector2(640, 360));
        host.Step();
        Assert.Contains(host.World.Log.Recent.Lines(), l => l.Text.Contains("boom", StringComparison.Ordinal));
    }

    [Fact]
    public void FrameStepWithButtonsAndTaps_AllocatesNothingOnceWarm()
    {
        using var t = new TwoButtons();
        // Adds ten panels that take the pointer and ten that do not, to give hit testing more
        // work. They are children of A, and the click count below shows that they do not block its
        // taps.
        for (int i = 0; i < 20; i++)
            t.A.GameObject.CreatePanel("Deco" + i, Color.Gray).RaycastTarget = i % 2 == 0;
        // One tap on each button warms up the code before measuring. It also explains the 51
        // clicks: 1 here and 50 in the loop.
        t.Host.Tap(OnA);
        t.Host.Tap(OnB);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 50; i++)
        {
            t.Host.Tap(OnA);
            t.Host.Tap(OnB);
            t.Host.World.Input.SetPointerPosition(Off);
            t.Host.Step();
            // The query is part of the measured loop because it must not allocate either.
            t.Host.World.EventSystem.IsPointerOverUI(OnA);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        Assert.Equal(51, t.ClicksA);
        Assert.Equal(51, t.ClicksB);
    }
}
