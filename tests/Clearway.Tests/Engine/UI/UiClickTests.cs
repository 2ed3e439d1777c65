/*
 * Sends presses to buttons in a headless world and checks which button is clicked, in what order
 * and with how much allocation. The usual path is to build a canvas, queue a press with h.Press,
 * run the frame that handles it with h.Step, and compare the list to which each clicked button
 * added its name. Presses are in screen pixels with y pointing up, while positions and sizes of
 * buttons are in canvas units, two to a pixel here. The allocation tests count bytes on the
 * current thread, so they build everything before they start counting.
 */
using Clearway.Engine.Headless;
using Clearway.Engine.Scenes;
using Clearway.Engine.UI;
using Clearway.Tests.Fixtures;

namespace Clearway.Tests.Engine.UI;

public sealed class UiClickTests
{
    /// <summary>
    /// The middle of a 540 x 960 screen, where a box at canvas position (0, 0) is centred.
    /// </summary>
    private static readonly Vec2 Centre = new(270, 480);

    [Fact]
    public void A_press_clicks_only_the_topmost_of_two_overlapping_buttons()
    {
        using var h = new HeadlessHarness();
        var clicks = new List<string>();
        var canvas = UiScene.MakeCanvas(h.world);
        UiScene.MakeButton(canvas, "under", Vector(0, 0), Vector(400, 400), clicks);
        UiScene.MakeButton(canvas, "over", Vector(0, 0), Vector(200, 200), clicks);

        h.Press(Centre);
        h.Step();
        // 80 pixels are 160 canvas units: outside the upper button, which reaches 100 units from
        // its centre, but inside the lower one, which reaches 200.
        h.Press(Centre + Vector(80, 0));
        h.Step();

        Assert.Equal(["over", "under"], clicks);
    }

    [Fact]
    public void A_canvas_with_a_higher_sorting_order_is_on_top_whatever_the_creation_order()
    {
        using var h = new HeadlessHarness();
        var clicks = new List<string>();
        // The popup is made first, so if creation order decided, the later game canvas would cover
        // it and take the click.
        var popup = UiScene.MakeCanvas(h.world, sortingOrder: 5, name: "popup");
        var game = UiScene.MakeCanvas(h.world, sortingOrder: 0, name: "game");
        UiScene.MakeButton(popup, "popup", Vector(0, 0), Vector(300, 300), clicks);
        UiScene.MakeButton(game, "game", Vector(0, 0), Vector(300, 300), clicks);

        h.Press(Centre);
        h.Step();

        Assert.Equal(["popup"], clicks);
    }

    /// <summary>
    /// The first three act on the button itself, the last two on the page above it in the tree.
    /// </summary>
    public static TheoryData<string> WaysToTakeTheTopButtonOut => ["inactive", "disabled", "not interactable", "group locked", "page inactive"];

    [Theory]
    [MemberData(nameof(WaysToTakeTheTopButtonOut))]
    public void A_press_passes_a_button_that_cannot_take_it_to_the_one_under_it(string way)
    {
        using var h = new HeadlessHarness();
        var clicks = new List<string>();
        var canvas = UiScene.MakeCanvas(h.world);
        UiScene.MakeButton(canvas, "under", Vector(0, 0), Vector(400, 400), clicks);
        // Anchors from (0, 0) to (1, 1) with no offset stretch the page over the whole canvas.
        // Only the top button sits in it, so locking or hiding the page leaves the lower button
        // able to take the press.
        var page = UiScene.MakeRect(canvas, "page", Vector(0, 0), Vector(1, 1), Vector(0.5f, 0.5f), Vector(0, 0), Vector(0, 0));
        var group = page.gameObject.AddComponent<UiGroup>();
        var top = UiScene.MakeButton(page, "top", Vector(0, 0), Vector(200, 200), clicks);
        switch (way)
        {
            case "inactive": top.gameObject.SetActive(false); break;
            case "disabled": top.enabled = false; break;
            case "not interactable": top.interactable = false; break;
            case "group locked": group.interactable = false; break;
            default: page.gameObject.SetActive(false); break;
        }

        h.Press(Centre);
        h.Step();

        Assert.Equal(["under"], clicks);
    }

    [Fact]
    public void A_raycast_target_panel_shields_the_buttons_under_it_but_a_label_on_a_button_passes_the_press_up()
    {
        using var h = new HeadlessHarness();
        var clicks = new List<string>();
        var canvas = UiScene.MakeCanvas(h.world);
        UiScene.MakeButton(canvas, "behind", Vector(0, 300), Vector(300, 200), clicks);
        var front = UiScene.MakeButton(canvas, "front", Vector(0, -300), Vector(300, 200), clicks);
        var label = UiScene.MakeBox(front, "label", Vector(0, 0), Vector(200, 100)).gameObject.AddComponent<UiText>();
        label.raycastTarget = true;
        // The panel is created after "behind" and covers it, but has no button of its own or above
        // it, so a press there ends without a click.
        var panel = UiScene.MakeBox(canvas, "panel", Vector(0, 300), Vector(1000, 400)).gameObject.AddComponent<UiImage>();
        panel.raycastTarget = true;

        // 150 pixels up is 300 canvas units, the centre of both the panel and "behind"; the same
        // distance down hits the label in the middle of "front".
        h.Press(Centre + Vector(0, 150));
        h.Step();
        h.Press(Centre - Vector(0, 150));
        h.Step();

        Assert.Equal(["front"], clicks);
    }

    [Fact]
    public void Finding_and_clicking_the_button_under_a_press_and_listing_the_draw_allocate_nothing()
    {
        using var h = new HeadlessHarness();
        var canvas = UiScene.MakeCanvas(h.world);
        var popup = UiScene.MakeCanvas(h.world, sortingOrder: 2, name: "popup");
        var page = UiScene.MakeRect(canvas, "page", Vector(0, 0), Vector(1, 1), Vector(0.5f, 0.5f), Vector(0, 0), Vector(0, 0));
        // A half-transparent group makes the measured draw listing include the work of applying a
        // group alpha.
        page.gameObject.AddComponent<UiGroup>().alpha = 0.5f;
        var front = UiScene.MakeButton(page, "front", Vector(0, -300), Vector(300, 200), []);
        var label = UiScene.MakeBox(front, "label", Vector(0, 0), Vector(200, 100)).gameObject.AddComponent<UiText>();
        label.raycastTarget = true;
        label.text = "PLAY";
        var panel = UiScene.MakeBox(popup, "panel", Vector(0, 300), Vector(1000, 400)).gameObject.AddComponent<UiImage>();
        panel.raycastTarget = true;
        var clicks = 0;
        // Counts instead of adding names, because a growing list would allocate inside the
        // measured part.
        front.onClick = () => clicks++;
        var system = UiSystem.For(h.world);
        // Room for 16 items is reserved up front, so the three items collected never make the list
        // grow.
        var draw = new List<UiDrawItem>(16);
        // One frame runs before measuring, so that work done only on a first frame is not counted.
        h.Step();

        // A press on the button, one on its label, one on the panel above and one on nothing, then the draw list;
        // the quietest of three rounds is judged.
        var quietest = long.MaxValue;
        // The minimum is taken because a one-time allocation, such as one in the first round,
        // should not fail the test; an allocation made in every round still does.
        for (var round = 0; round < 3; round++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            // 60 pixels left is 120 canvas units, past the label's edge at 100 but within the
            // button's at 150. Dispatch is called directly, which keeps the harness and its
            // pointer out of the measurement.
            system.Dispatch(Centre - Vector(60, 150));
            system.Dispatch(Centre - Vector(0, 150));
            system.Dispatch(Centre + Vector(0, 150));
            system.Dispatch(new Vec2(5, 5));
            system.CollectDrawList(draw);
            quietest = Math.Min(quietest, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        Assert.Equal(0, quietest);
        // Two of the four presses in a round reach the button, directly and through its label, so
        // three rounds give 6.
        Assert.Equal(6, clicks);
        // The button's graphic, the label and the panel. The same list is used in all rounds, so 3
        // rather than 9 also shows that collecting replaces the earlier contents.
        Assert.Equal(3, draw.Count);
    }

    [Fact]
    public void The_first_press_of_a_new_world_allocates_nothing_in_its_pointer_or_its_ui()
    {
        // Each round is a new world with five root canvases: its scripted pointer queues its first press and its
        // UI walks them for the first time in that frame.
        Assert.Equal(0, Allocations.QuietestOf(FirstPress));
    }

    /// <summary>
    /// Returns the bytes allocated from queuing the press to the end of its frame. World, canvases
    /// and a first frame without a press come before the count starts.
    /// </summary>
    private static long FirstPress()
    {
        using var h = new HeadlessHarness();
        var clicks = 0;
        for (var i = 0; i < 5; i++)
        {
            var canvas = UiScene.MakeCanvas(h.world, sortingOrder: i, name: $"canvas {i}");
            // All five buttons cover the centre on canvases of rising order, so the press must
            // stop at the last one and the count must end at exactly 1.
            UiScene.MakeButton(canvas, $"button {i}", Vector(0, 0), Vector(100 + (50 * i), 100), []).onClick = () => clicks++;
        }

        h.Step();
        var before = GC.GetAllocatedBytesForCurrentThread();
        h.Press(Centre);
        h.Step();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(1, clicks);
        return bytes;
    }

    [Fact]
    public void A_press_off_every_button_clicks_nothing()
    {
        using var h = new HeadlessHarness();
        var clicks = new List<string>();
        var canvas = UiScene.MakeCanvas(h.world);
        UiScene.MakeButton(canvas, "button", Vector(0, 0), Vector(100, 100), clicks);

        // The button covers only 50 x 50 pixels around the centre, far from this corner.
        h.Press(new Vec2(10, 10));
        h.Step();

        Assert.Empty(clicks);
        Assert.Null(UiSystem.For(h.world).lastClicked);
    }

    [Fact]
    public void The_press_that_clicks_a_button_still_reaches_the_games_frame_hook_after_the_click()
    {
        using var h = new HeadlessHarness();
        var journal = new List<string>();
        var canvas = UiScene.MakeCanvas(h.world);
        UiScene.MakeButton(canvas, "start", Vector(0, 0), Vector(300, 300), journal);
        var manager = new GameObject("manager", h.world).AddComponent<PressWatcher>();
        // Button and watcher write to one list, so its order shows that the click ran before the
        // frame hook.
        manager.journal = journal;

        h.Press(Centre);
        h.Step();

        Assert.Equal(["start", "frame saw press at <270, 480>"], journal);
    }

    [Fact]
    public void A_clicked_button_looks_pressed_for_a_moment()
    {
        using var h = new HeadlessHarness(frameTime: 0.05f);
        var canvas = UiScene.MakeCanvas(h.world);
        var button = UiScene.MakeButton(canvas, "ok", Vector(0, 0), Vector(300, 300), []);
        // At 0.05 seconds a frame, two further frames (0.10) would still be inside this time,
        // while the three stepped below (0.15) are past it.
        button.pressedDuration = 0.12f;

        h.Press(Centre);
        h.Step();
        Assert.True(button.pressed);
        Assert.Equal(button.pressedTint, button.tint);
        h.Step(3);

        Assert.False(button.pressed);
        Assert.Equal(button.normalTint, button.tint);
    }

    [Fact]
    public void A_failing_click_is_logged_as_one_error_when_hooks_do_not_rethrow()
    {
        using var h = new HeadlessHarness();
        // Must be off here, since otherwise the exception would be rethrown instead of ending up
        // only in the log.
        h.world.rethrowHookExceptions = false;
        var canvas = UiScene.MakeCanvas(h.world);
        var button = UiScene.MakeButton(canvas, "broken", Vector(0, 0), Vector(300, 300), []);
        button.onClick = () => throw new InvalidOperationException("no scene");

        h.Press(Centre);
        h.Step();

        // One and the same entry has to hold both the button's name and the exception's message.
        Assert.Contains(h.errors, e => e.Contains("broken", StringComparison.Ordinal) && e.Contains("no scene", StringComparison.Ordinal));
    }

    private static Vec2 Vector(float x, float y) => new(x, y);

    /// <summary>
    /// Records, from its frame hook, a press the UI has already handled, to show that a click does
    /// not use the press up.
    /// </summary>
    private sealed class PressWatcher : Component
    {
        public List<string> journal = [];

        protected internal override void onFrame()
        {
            if (world.input.GetMouseButtonDown(0))
            {
                journal.Add($"frame saw press at {world.input.position}");
            }
        }
    }
}
