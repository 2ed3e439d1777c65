/*
 * Tests how a press is split between canvases and per-frame game code. Each case puts an overlay
 * canvas with a shield and a button above a game canvas with one large button, presses one point
 * and steps two frames. The probe then shows whether frame hooks saw the press, and a shared click
 * list shows which buttons got it.
 */
using Clearway.Engine.Headless;
using Clearway.Engine.Scenes;
using Clearway.Engine.UI;

namespace Clearway.Tests.Engine.UI;

public sealed class UiPressClaimTests
{
    private static readonly Vec2 Centre = new(270, 480);

    /// <summary>Notes whether the frame hooks saw a press, as the game's tap handling reads it.</summary>
    private sealed class PressProbe : Component
    {
        public List<bool> seen = [];

        protected internal override void onFrame() => seen.Add(world.input.GetMouseButtonDown(0));
    }

    public static TheoryData<bool, string, bool, string[]> Cases => new()
    {
        // claims, where, the game sees it, buttons clicked
        { true, "shield", false, [] },
        { true, "button", false, ["ad"] },
        { true, "beside", true, [] },
        { false, "shield", true, [] },
        { false, "button", true, ["ad"] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_press_caught_by_a_canvas_that_claims_presses_never_reaches_the_frame_hooks(bool claims, string where, bool gameSees, string[] clicked)
    {
        using var h = new HeadlessHarness();
        var probe = new GameObject("game", h.world).AddComponent<PressProbe>();
        var clicks = new List<string>();
        var game = UiScene.MakeCanvas(h.world, name: "game");
        UiScene.MakeButton(game, "under", Vec2.Zero, new Vec2(1000, 1800), clicks);
        var overlay = UiScene.MakeCanvas(h.world, sortingOrder: 10, name: "overlay");
        overlay.claimsPresses = claims;
        var shield = UiScene.MakeBox(overlay, "shield", new Vec2(0, 200), new Vec2(600, 600));
        shield.gameObject.AddComponent<UiImage>().raycastTarget = true;
        UiScene.MakeButton(overlay, "ad", new Vec2(0, -400), new Vec2(300, 200), clicks);
        h.Step();
        // Drops the entry made by the layout frame, so the list holds just the two frames after
        // the press.
        probe.seen.Clear();

        // At two canvas units per press unit, +100 hits the shield's centre (200), -200 the
        // button's (-400), and +400 lies at 800, above the shield's top edge (500) but inside the
        // lower button (900).
        var point = where switch
        {
            "shield" => Centre + new Vec2(0, 100),
            "button" => Centre - new Vec2(0, 200),
            _ => Centre + new Vec2(0, 400),
        };
        h.Press(point);
        h.Step();
        h.Step();

        // The second entry is false because a button counts as down only in the frame it is
        // pressed.
        Assert.Equal([gameSees, false], probe.seen);
        Assert.Equal(where == "beside" ? ["under"] : clicked, clicks);
    }
}
