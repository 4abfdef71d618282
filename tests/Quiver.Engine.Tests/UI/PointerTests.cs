/*
 * Checks which button a pointer press belongs to, when it clicks, how buttons look meanwhile and
 * what a click calls. Tests place buttons and covers in a UiScene, send pointer events through its
 * verbs or straight into Engine.Input, and read the results from listeners, ClickCounter,
 * Engine.Ui or the draw list. Most events act on elements in drawing order, so the order in which
 * nodes and canvases are created matters. Exceptions thrown by click callbacks end up in the
 * scene's Errors.
 */
using System.Numerics;
using Quiver.Engine.Objects;
using Quiver.Engine.Rendering;
using Quiver.Engine.UI;

namespace Quiver.Engine.Tests.UI;

public sealed class PointerTests
{
    // The button covers x 100..300, y 100..200 (pixels from the bottom-left) at 1280 × 720; a panel x 800..1000.
    [Theory]
    [InlineData(new[] { 150f, 150f }, new float[0], 1)]
    [InlineData(new[] { 150f, 150f }, new[] { 299f, 101f }, 1)]
    [InlineData(new[] { 150f, 150f }, new[] { 600f, 150f }, 0)]
    [InlineData(new[] { 150f, 150f }, new[] { 900f, 150f }, 0)]
    [InlineData(new[] { 900f, 150f }, new[] { 150f, 150f }, 0)]
    [InlineData(new[] { 150f, 150f }, new[] { 600f, 150f, 200f, 180f }, 1)]
    [InlineData(new[] { 600f, 150f }, new[] { 150f, 150f }, 0)]
    [InlineData(new[] { 100f, 100f }, new float[0], 1)]
    [InlineData(new[] { 99f, 150f }, new float[0], 0)]
    public void A_click_is_a_release_over_the_button_that_took_the_press(float[] press, float[] movesThenRelease, int clicks)
    {
        // The move array holds x, y pairs, the last being where the release happens; an empty
        // array releases at the press point. Leaving the button and coming back still clicks,
        // while a press begun on the panel or on empty space does not, even if it ends on the
        // button. The point (100, 100) is the button's corner and counts as inside; x 99 does not.
        using var scene = new UiScene();
        var button = scene.ButtonAt("OkBtn", scene.Canvas.Transform, 100f, 100f, 200f, 100f);
        scene.ImageAt("panel", scene.Canvas.Transform, 800f, 100f, 200f, 100f);
        int count = 0;
        button.AddListener(() => count++);
        scene.RunFrame();

        scene.Press(new Vector2(press[0], press[1]));
        for (int i = 0; i < movesThenRelease.Length; i += 2) scene.Move(new Vector2(movesThenRelease[i], movesThenRelease[i + 1]));
        // Nothing may fire while the pointer is still down.
        Assert.Equal(0, count);
        scene.Release();

        Assert.Equal(clicks, count);
        // One more frame shows that a click is neither repeated nor delivered late.
        scene.RunFrame();
        Assert.Equal(clicks, count);
    }

    /// <summary>
    /// Both events are queued before a single frame, and no frame has laid the button out yet. That
    /// one frame has to place the button, take the press and complete the click; keeping just the
    /// latest pointer state would lose the tap.
    /// </summary>
    [Fact]
    public void A_tap_inside_one_frame_clicks()
    {
        using var scene = new UiScene();
        var counter = scene.Engine.CreateObject("MainScreen").AddComponent<ClickCounter>();
        var button = scene.ButtonAt("VsBtn", scene.Canvas.Transform, 100f, 100f, 200f, 100f);
        button.Bind(counter, nameof(ClickCounter.OnVsComputer));

        scene.Engine.Input.QueuePointerDown(new Vector2(150f, 150f));
        scene.Engine.Input.QueuePointerUp();
        scene.RunFrame();

        Assert.Equal(1, counter.Clicks);
    }

    /// <summary>
    /// What lies over or under the button in The_topmost_element_takes_the_press. It is public
    /// because a public test method takes it as a parameter.
    /// </summary>
    public enum Cover { None, ImageOnTop, ImageOnTopLetsPressesThrough, InactiveImageOnTop, ImageBeneath, LaterCanvas, EarlierCanvas, LabelOnTop }

    /// <summary>
    /// The press at (100, 100) lies inside the button and inside whichever cover the case adds. The
    /// cover wins if it is drawn later, is active and accepts presses; otherwise the button does.
    /// Later siblings lie over earlier ones, and a later canvas over an earlier one.
    /// </summary>
    [Theory]
    [InlineData(Cover.None, true, false)]
    [InlineData(Cover.ImageOnTop, false, true)]
    [InlineData(Cover.ImageOnTopLetsPressesThrough, true, false)]
    [InlineData(Cover.InactiveImageOnTop, true, false)]
    [InlineData(Cover.ImageBeneath, true, false)]
    [InlineData(Cover.LaterCanvas, false, true)]
    [InlineData(Cover.EarlierCanvas, true, false)]
    [InlineData(Cover.LabelOnTop, true, false)]
    public void The_topmost_element_takes_the_press(Cover cover, bool clicked, bool coverTookIt)
    {
        using var scene = new UiScene();
        // For EarlierCanvas the button moves to a second canvas, which leaves the panel on the
        // first one, beneath it.
        var buttonCanvas = cover == Cover.EarlierCanvas ? scene.AddCanvas("Later") : scene.Canvas;
        var pause = scene.ButtonAt("PauseBtn", buttonCanvas.Transform, 0f, 0f, 200f, 200f);
        int clicks = 0;
        pause.AddListener(() => clicks++);
        var panel = cover switch
        {
            Cover.ImageOnTop or Cover.ImageOnTopLetsPressesThrough or Cover.InactiveImageOnTop or Cover.ImageBeneath =>
                scene.ImageAt("resultPanel", scene.Canvas.Transform, 50f, 50f, 500f, 500f),
            Cover.LaterCanvas => scene.ImageAt("panel", scene.AddCanvas("Later").Transform, 0f, 0f, 1280f, 720f),
            Cover.EarlierCanvas => scene.ImageAt("panel", scene.Canvas.Transform, 0f, 0f, 1280f, 720f),
            _ => null,
        };
        // A button on the cover lets the test see that the cover took the press, not merely that
        // the other button missed it. It stays null when there is no panel, as for None and
        // LabelOnTop.
        var coverButton = panel?.Object.AddComponent<Button>();
        if (cover == Cover.ImageOnTopLetsPressesThrough)
        {
            // This case turns off both the image as a press target and the button on it.
            panel!.RaycastTarget = false;
            coverButton!.Enabled = false;
        }
        if (cover == Cover.InactiveImageOnTop) panel!.Object.SetActive(false);
        if (cover == Cover.ImageBeneath)
        {
            // Re-attaching makes the button the last sibling, drawn over the panel.
            pause.Transform.SetParent(null);
            pause.Transform.SetParent(scene.Canvas.Transform);
        }
        if (cover == Cover.LabelOnTop)
        {
            // Centred on the press point and 400 units wide, the label does cover the button, but
            // its RaycastTarget is left at the default, which lets presses through.
            var label = scene.Node("hint", scene.Canvas.Transform, Vector2.Zero, new Vector2(100f, 100f), new Vector2(400f, 400f)).Object.AddComponent<Label>();
            label.Text = "Tap to pause";
        }
        int coverClicks = 0;
        coverButton?.AddListener(() => coverClicks++);
        scene.RunFrame();

        scene.PressAndRelease(new Vector2(100f, 100f));

        Assert.Equal(clicked ? 1 : 0, clicks);
        Assert.Equal(coverTookIt ? 1 : 0, coverClicks);
        // Holds in each case, since either the button or the cover takes the press; it still reads
        // true after the release.
        Assert.True(scene.Engine.Input.PressBeganOverUi);
    }

    /// <summary>
    /// The children are placed from the button's bottom-left corner: the icon covers x 110 to 190
    /// and the caption 200 to 390, both y 110 to 190. The press at (150, 150) therefore lands on
    /// the icon, not directly on the button's own image.
    /// </summary>
    [Fact]
    public void A_press_on_an_element_inside_a_button_belongs_to_the_button()
    {
        using var scene = new UiScene();
        var button = scene.ButtonAt("RestartBtn", scene.Canvas.Transform, 100f, 100f, 300f, 100f);
        scene.ImageAt("icon", button.Transform, 10f, 10f, 80f, 80f);
        var caption = scene.ImageAt("caption", button.Transform, 100f, 10f, 190f, 80f).Object.AddComponent<Label>();
        // Set explicitly so that the label takes presses itself, unlike the hint in the cover
        // test.
        caption.RaycastTarget = true;
        int clicks = 0;
        button.AddListener(() => clicks++);
        scene.RunFrame();

        scene.PressAndRelease(new Vector2(150f, 150f));
        // The second click starts on the icon and ends on the caption. Both belong to the same
        // button, so it counts; comparing the elements hit instead of their button would miss it.
        scene.Press(new Vector2(150f, 150f));
        scene.Move(new Vector2(300f, 150f));
        scene.Release();

        Assert.Equal(2, clicks);
    }

    /// <summary>
    /// The flag is decided where the press begins and does not follow the pointer. The strip covers
    /// y 600 to 720: the first press starts on it and moves off, the second starts below it and
    /// moves on.
    /// </summary>
    [Fact]
    public void The_press_is_marked_as_begun_over_the_interface_until_it_ends()
    {
        using var scene = new UiScene();
        scene.ImageAt("hud", scene.Canvas.Transform, 0f, 600f, 1280f, 120f);
        var input = scene.Engine.Input;
        var seen = new List<bool>();

        scene.Press(new Vector2(640f, 650f));
        seen.Add(input.PressBeganOverUi);
        scene.Move(new Vector2(640f, 100f));
        seen.Add(input.PressBeganOverUi);
        scene.Release();
        // Still true right after the release, so code that handles the release can tell whose
        // press it was; the next frame clears it.
        seen.Add(input.PressBeganOverUi);
        scene.RunFrame();
        seen.Add(input.PressBeganOverUi);
        scene.Press(new Vector2(640f, 100f));
        seen.Add(input.PressBeganOverUi);
        scene.Move(new Vector2(640f, 650f));
        seen.Add(input.PressBeganOverUi);
        scene.Release();
        seen.Add(input.PressBeganOverUi);

        Assert.Equal([true, true, true, false, false, false, false], seen);
    }

    /// <summary>
    /// A disabled button still blocks what lies beneath it. The listener underneath adds 100, so a
    /// press that fell through would show up as a count quite unlike a click of the button itself.
    /// </summary>
    [Fact]
    public void A_button_that_is_not_interactable_takes_the_press_but_does_not_click()
    {
        using var scene = new UiScene();
        var beneath = scene.ButtonAt("beneath", scene.Canvas.Transform, 0f, 0f, 400f, 400f);
        var button = scene.ButtonAt("ReliveBtn", scene.Canvas.Transform, 100f, 100f, 100f, 100f);
        var image = button.GetComponent<Image>()!;
        image.Color = Color.FromHex("#40C040");
        button.Interactable = false;
        int clicks = 0;
        button.AddListener(() => clicks++);
        beneath.AddListener(() => clicks += 100);
        scene.RunFrame();

        scene.Press(new Vector2(150f, 150f));
        // Although the press lands on the button, it is not recorded as pressed, so the release
        // has nothing to click.
        Assert.Null(scene.Engine.Ui.PressedButton);
        // Index 1 is the upper button, drawn after the one beneath it. Its image colour is
        // multiplied by DisabledTint.
        var drawn = scene.Collect()[1];
        scene.Release();

        Assert.Equal(0, clicks);
        Assert.True(scene.Engine.Input.PressBeganOverUi);
        Assert.Equal(Color.FromHex("#40C040").Multiply(button.DisabledTint), drawn.Color);
    }

    /// <summary>
    /// IsPressed needs both a held pointer that began on the button and a pointer that is over it
    /// now. Sliding off restores the plain colour, and sliding back brings the pressed state back
    /// without a new press.
    /// </summary>
    [Fact]
    public void A_held_button_shows_its_pressed_look_only_while_the_pointer_is_over_it()
    {
        using var scene = new UiScene();
        var button = scene.ButtonAt("ResumeBtn", scene.Canvas.Transform, 100f, 100f, 100f, 100f);
        button.GetComponent<Image>()!.Color = Color.FromHex("#F0E0D0");
        var pressedColor = Color.FromHex("#F0E0D0").Multiply(button.PressedTint);
        scene.RunFrame();

        scene.Press(new Vector2(150f, 150f));
        Assert.True(button.IsPressed);
        Assert.Equal(pressedColor, scene.Collect()[0].Color);

        scene.Move(new Vector2(500f, 500f));
        Assert.False(button.IsPressed);
        Assert.Equal(Color.FromHex("#F0E0D0"), scene.Collect()[0].Color);

        scene.Move(new Vector2(150f, 150f));
        Assert.True(button.IsPressed);
        scene.Release();
        Assert.False(button.IsPressed);
    }

    /// <summary>
    /// Hovering is tested at a scale factor of 1, where the rectangle must become 10 pixels wider
    /// about the same centre. Just the draw list is compared for growth.
    /// </summary>
    [Fact]
    public void A_button_under_a_resting_pointer_grows_and_stops_when_pressed_or_left()
    {
        using var scene = new UiScene();
        var button = scene.ButtonAt("QuitBtn", scene.Canvas.Transform, 100f, 100f, 200f, 100f);
        var other = scene.ButtonAt("SettingsBtn", scene.Canvas.Transform, 400f, 100f, 200f, 100f);
        scene.RunFrame();
        var resting = scene.Collect()[0].Rect;

        // A move without a press is enough to hover; the neighbour, at x 400 to 600, must stay
        // unaffected.
        scene.Move(new Vector2(150f, 150f));
        Assert.True(button.IsHovered);
        Assert.False(other.IsHovered);
        var grown = scene.Collect()[0].Rect;
        Assert.Equal(resting.Width + 10f, grown.Width, 3);
        Assert.Equal(resting.Center.X, grown.Center.X, 3);

        scene.Press(new Vector2(150f, 150f));
        Assert.False(button.IsHovered);
        // Pressing ends the hover, and the drawn rectangle returns exactly to its resting size.
        Assert.Equal(resting, scene.Collect()[0].Rect);
        scene.Release();

        // This point lies outside both buttons, so the hover state is empty before the last case
        // begins.
        scene.Move(new Vector2(700f, 700f));
        Assert.Null(scene.Engine.Ui.HoveredButton);
        // The pointer returns to where it hovered before; the sole difference is that the button
        // can no longer be used, so it must not be picked.
        button.Interactable = false;
        scene.Move(new Vector2(150f, 150f));
        Assert.Null(scene.Engine.Ui.HoveredButton);
    }

    /// <summary>
    /// The colour is read anew for each draw list: after the change to transparent the next item
    /// has an outline alpha of 0.
    /// </summary>
    [Fact]
    public void A_labels_outline_reaches_the_draw_list()
    {
        using var scene = new UiScene();
        var node = scene.Node("PlayerName", scene.Canvas.Transform, Vector2.Zero, new Vector2(10f, 10f), new Vector2(100f, 30f));
        var label = node.Object.AddComponent<Label>();
        label.Text = "YOU";
        label.OutlineColor = Color.FromHex("#2a1d2e");

        var item = Assert.Single(scene.Collect());
        Assert.Equal(Color.FromHex("#2a1d2e"), item.OutlineColor);
        label.OutlineColor = Color.Transparent;
        Assert.Equal(0, scene.Collect()[0].OutlineColor.A);
    }

    /// <summary>
    /// Four callbacks run in the order they are logged: the two bindings, then the two listeners. A
    /// throwing callback comes before a working one in both pairs, so a handler that stopped at the
    /// first exception would leave Clicks or after at 0.
    /// </summary>
    [Fact]
    public void Each_click_callback_is_guarded_and_logged_with_its_stack()
    {
        using var scene = new UiScene();
        var counter = scene.Engine.CreateObject("screen").AddComponent<ClickCounter>();
        var button = scene.ButtonAt("MenuBtn", scene.Canvas.Transform, 0f, 0f, 100f, 100f);
        button.Bind(counter, nameof(ClickCounter.Fail));
        button.Bind(counter, nameof(ClickCounter.OnVsComputer));
        button.AddListener(() => throw new InvalidOperationException("the listener broke"));
        int after = 0;
        button.AddListener(() => after++);
        scene.RunFrame();

        scene.PressAndRelease(new Vector2(50f, 50f));

        Assert.Equal(1, counter.Clicks);
        Assert.Equal(1, after);
        Assert.Equal(2, scene.Errors.Count);
        Assert.Contains("the click handler broke", scene.Errors[0]);
        // The method name is not in the exception's message, so finding it here shows that the
        // stack was written too.
        Assert.Contains("ClickCounter.Fail", scene.Errors[0]);
        Assert.Contains("the listener broke", scene.Errors[1]);
    }

    /// <summary>
    /// ClickRestartBtn is private and adds 10 instead of 1, so the count shows both that a binding
    /// reaches private methods and which method ran. Its name has to be a plain string, since
    /// nameof cannot reach it from here.
    /// </summary>
    [Theory]
    [InlineData("OnVsComputer", 1)]
    [InlineData("ClickRestartBtn", 10)]
    public void A_binding_calls_a_parameterless_operation_of_its_target(string operation, int clicks)
    {
        using var scene = new UiScene();
        var counter = scene.Engine.CreateObject("screen").AddComponent<ClickCounter>();
        var button = scene.ButtonAt("btn", scene.Canvas.Transform, 0f, 0f, 100f, 100f);
        button.Bind(counter, operation);
        scene.RunFrame();

        scene.PressAndRelease(new Vector2(50f, 50f));

        Assert.Equal(clicks, counter.Clicks);
    }

    /// <summary>
    /// Refusal comes when binding, not at the click. OnHunting does not exist on ClickCounter, and
    /// NotAnOperation exists but returns an int, which rules it out. Templates are enough, as no
    /// engine is involved.
    /// </summary>
    [Theory]
    [InlineData("OnHunting")]
    [InlineData("NotAnOperation")]
    [InlineData("")]
    public void Binding_to_something_that_is_not_an_operation_is_refused(string operation)
    {
        var button = SceneObject.CreateTemplate("btn").AddComponent<Button>();
        var counter = SceneObject.CreateTemplate("screen").AddComponent<ClickCounter>();

        Assert.ThrowsAny<ArgumentException>(() => button.Bind(counter, operation));
        // The failed call must leave no binding behind.
        Assert.False(button.IsBoundTo(operation));
    }

    /// <summary>
    /// A binding inside the copied tree must point at the copied screen. The template is copied
    /// twice, one copy after the other, so a copy that altered the template's binding would show up
    /// in the second round.
    /// </summary>
    [Fact]
    public void A_copied_button_calls_the_copy_of_its_screen_and_not_the_template()
    {
        using var scene = new UiScene();
        var template = SceneObject.CreateTemplate("GameOverVsScreen");
        var templateScreen = template.AddComponent<ClickCounter>();
        var root = template.AddComponent<RectNode>();
        root.AnchorMin = Vector2.Zero;
        root.AnchorMax = Vector2.One;
        root.SizeDelta = Vector2.Zero;
        var buttonObject = SceneObject.CreateTemplate("RestartBtn");
        buttonObject.Transform.SetParent(template.Transform);
        var node = buttonObject.AddComponent<RectNode>();
        // No anchors, pivot or position are set, so the presses at (640, 360), the middle of the
        // window, rely on the defaults placing the button there.
        node.SizeDelta = new Vector2(200f, 100f);
        buttonObject.AddComponent<Image>();
        var templateButton = buttonObject.AddComponent<Button>();
        templateButton.Bind(templateScreen, nameof(ClickCounter.OnVsComputer));
        templateButton.AddListener(() => throw new InvalidOperationException("a template's own listener must not travel"));

        var first = scene.Engine.Copy(templateScreen, scene.Canvas.Transform);
        scene.RunFrame();
        scene.PressAndRelease(new Vector2(640f, 360f));
        // The first copy is gone before the second appears, so the second press can reach just the
        // new button and first.Clicks stays at 1.
        scene.Engine.Destroy(first.Object);
        scene.RunFrame();
        var second = scene.Engine.Copy(templateScreen, scene.Canvas.Transform);
        scene.RunFrame();
        scene.PressAndRelease(new Vector2(640f, 360f));

        Assert.Equal(1, first.Clicks);
        Assert.Equal(1, second.Clicks);
        Assert.Equal(0, templateScreen.Clicks);
        // Had the throwing listener been copied along, its exception would be logged here.
        Assert.Empty(scene.Errors);
    }

    /// <summary>
    /// The hidden and the disabled button carry the same operation and were created first, so a
    /// search that ignored their state would return one of them. The right button is centred on
    /// (500, 250) in canvas units, which at a factor of 1.5 is (750, 375) in pixels.
    /// </summary>
    [Fact]
    public void The_centre_of_a_bound_button_is_found_by_its_operation()
    {
        using var scene = new UiScene(1920, 1080);
        var counter = scene.Engine.CreateObject("MainScreen").AddComponent<ClickCounter>();
        var hidden = scene.ButtonAt("hiddenVs", scene.Canvas.Transform, 0f, 0f, 100f, 100f);
        hidden.Bind(counter, nameof(ClickCounter.OnVsComputer));
        hidden.Object.SetActive(false);
        var disabled = scene.ButtonAt("disabledVs", scene.Canvas.Transform, 0f, 100f, 100f, 100f);
        disabled.Bind(counter, nameof(ClickCounter.OnVsComputer));
        disabled.Interactable = false;
        var vs = scene.ButtonAt("VsBtn", scene.Canvas.Transform, 400f, 200f, 200f, 100f);
        vs.Bind(counter, nameof(ClickCounter.OnVsComputer));

        Assert.True(scene.Engine.Ui.TryGetButtonCenter("OnVsComputer", out var center));
        Assert.False(scene.Engine.Ui.TryGetButtonCenter("OnHunting", out _));
        Assert.Equal(new Vector2(750f, 375f), center);

        // What the input script's button verb does: down at the centre, up a frame later.
        scene.Press(new Vector2(center.X, center.Y));
        scene.Release();
        Assert.Equal(1, counter.Clicks);

        // Two buttons are still bound to the operation, but one is inactive and the other not
        // interactable, so the search finds none.
        vs.Object.SetActive(false);
        Assert.False(scene.Engine.Ui.TryGetButtonCenter("OnVsComputer", out _));
    }

    /// <summary>
    /// The upper button destroys itself in its own click. The press and release that did so are
    /// spent and must not fall through to the button beneath.
    /// </summary>
    [Fact]
    public void A_destroyed_screen_neither_draws_nor_takes_presses_in_the_frame_it_goes()
    {
        using var scene = new UiScene();
        var beneath = scene.ButtonAt("PauseBtn", scene.Canvas.Transform, 0f, 0f, 200f, 200f);
        var top = scene.ButtonAt("ResumeBtn", scene.Canvas.Transform, 0f, 0f, 200f, 200f);
        int beneathClicks = 0;
        beneath.AddListener(() => beneathClicks++);
        top.AddListener(() => scene.Engine.Destroy(top.Object));
        scene.RunFrame();

        scene.Engine.Input.QueuePointerDown(new Vector2(100f, 100f));
        scene.Engine.Input.QueuePointerUp();
        UiDrawItem[] drawn = [];
        // The list is built in the frame's own drawing callback, after the click was handled;
        // collecting after the frame would not show what that frame drew.
        scene.Engine.RunFrame(1.0 / 60, e => drawn = e.Ui.BuildDrawList().ToArray());

        Assert.Single(drawn);
        Assert.Equal(0, beneathClicks);
        // A fresh press does reach the lower button, which was covered and not broken.
        scene.PressAndRelease(new Vector2(100f, 100f));
        Assert.Equal(1, beneathClicks);
    }
}
