/*
 * Sends pointer and key input through a headless host and checks which button is clicked, how
 * often, and what state it is left in. Each test builds a Fixture, which holds one canvas with a
 * centred "Play" button and counts its clicks; extra elements come from a callback that runs while
 * the scene is being built. Pointer calls are followed by Frame or Frames so that the UI handles
 * them, whereas Host.Click has taken effect when it returns. Selection and the current event
 * system are reached through static members, hence the shared "app" collection.
 */
using Tovu.Engine.Core;
using Tovu.Engine.Hosting;
using Tovu.Engine.Input;
using Tovu.Engine.UI;

namespace Tovu.Engine.Tests.UI;

[Collection("app")]
public class ButtonTests
{
    sealed class Fixture : IDisposable
    {
        public HeadlessHost Host = null!;
        public Canvas Canvas = null!;
        public Button Play = null!;
        public int Clicks;

        /// <summary>
        /// The build callback may use Canvas and Play, which are set just before it, but not Host,
        /// which is assigned only when Run returns.
        /// </summary>
        public Fixture(Action<Fixture>? build = null)
        {
            Host = TestGame.Run(_ =>
            {
                Canvas = UiScene.Canvas();
                Play = UiScene.Button(Canvas, "Play", new Vector2(200f, 80f));
                build?.Invoke(this);
            });
            Play.onClick.AddListener(() => Clicks++);
            // One frame lays out the canvas, so that PlayCentre is right from the start of a test.
            Host.Frame();
        }

        /// <summary>
        /// Worked out on each read, so it follows the button if a test moves it.
        /// </summary>
        public Vector2 PlayCentre => Host.ScreenCentreOf(Play.rectTransform);

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void A_press_and_release_on_the_same_button_clicks_once()
    {
        using var f = new Fixture();
        f.Host.PointerDown(f.PlayCentre);
        f.Host.Frame();
        Assert.Equal(0, f.Clicks); // a click happens on release
        Assert.Equal(SelectionState.Pressed, f.Play.state);

        f.Host.PointerUp();
        f.Host.Frame();
        // Further frames with the pointer resting on the button must not repeat the click.
        f.Host.Frames(3);
        Assert.Equal(1, f.Clicks);
        Assert.Equal(SelectionState.Highlighted, f.Play.state);
    }

    [Fact]
    public void Dragging_off_before_release_or_onto_it_after_the_press_does_not_click()
    {
        using var f = new Fixture();
        // Near the top-left corner of the window, far from the button at its centre.
        var away = new Vector2(20f, 20f);

        f.Host.PointerDown(f.PlayCentre);
        f.Host.Frame();
        f.Host.MovePointer(away);
        f.Host.Frame();
        // The pressed look ends as soon as the pointer leaves, even though it is still held down.
        Assert.Equal(SelectionState.Normal, f.Play.state);
        f.Host.PointerUp();
        f.Host.Frame();

        f.Host.PointerDown(away);
        f.Host.Frame();
        f.Host.MovePointer(f.PlayCentre);
        f.Host.Frame();
        f.Host.PointerUp();
        f.Host.Frame();

        Assert.Equal(0, f.Clicks);
    }

    [Fact]
    public void A_button_that_is_not_interactable_or_is_hidden_does_not_click()
    {
        using var f = new Fixture();
        f.Play.interactable = false;
        Assert.Equal(SelectionState.Disabled, f.Play.state);
        // Host.Click throws when the button cannot take the click, while Tap only sends the
        // pointer input. Both are used, to show that neither way gets through.
        Assert.Throws<InvalidOperationException>(() => f.Host.Click(f.Play));
        f.Host.Tap(f.PlayCentre);
        f.Host.Frames(2);

        f.Play.interactable = true;
        f.Play.gameObject.SetActive(false);
        f.Host.Tap(f.PlayCentre);
        f.Host.Frames(2);

        Assert.Equal(0, f.Clicks);
        f.Play.gameObject.SetActive(true);
        // Proves that the button works again once shown, so the zero above was not caused by a
        // broken setup.
        f.Host.Click(f.Play);
        Assert.Equal(1, f.Clicks);
    }

    [Fact]
    public void The_topmost_target_takes_the_click_later_siblings_first_and_higher_canvases_above_them()
    {
        Button over = null!;
        Image blocker = null!;
        var overClicks = 0;
        using var f = new Fixture(fx =>
        {
            // A later sibling of Play, and 100 wide against Play's 200, so it covers the middle
            // and leaves Play's sides free.
            over = UiScene.Button(fx.Canvas, "Over", new Vector2(100f, 100f));
            // Made first but sorted above: canvases order by sortingOrder, not by creation.
            var top = UiScene.Canvas("Popup", sortingOrder: 10);
            blocker = UiScene.Panel(top, "Dim", new Vector2(50f, 50f), new Vector2(300f, 0f));
        });
        over.onClick.AddListener(() => overClicks++);

        // The popup's panel is still 300 units to the right, so only the order of the siblings
        // decides here.
        f.Host.Tap(f.PlayCentre);
        f.Host.Frames(2);
        Assert.Equal((0, 1), (f.Clicks, overClicks));

        // Move the popup's panel over the overlap: it swallows the press.
        blocker.rectTransform.anchoredPosition = Vector2.Zero;
        var error = Assert.Throws<InvalidOperationException>(() => f.Host.Click(over));
        // The message names the object in the way, which tells a failing test what blocked the
        // click.
        Assert.Contains("Dim", error.Message);
        f.Host.Tap(f.PlayCentre);
        f.Host.Frames(2);
        Assert.Equal((0, 1), (f.Clicks, overClicks));

        // Outside the overlap the lower button still works.
        f.Host.Tap(f.PlayCentre + new Vector2(80f, 0f));
        f.Host.Frames(2);
        // 80 units from the centre lies past Over's half width of 50 and the panel's 25, but
        // within Play's 100.
        Assert.Equal((1, 1), (f.Clicks, overClicks));
    }

    [Fact]
    public void Hidden_objects_disabled_graphics_and_labels_do_not_catch_the_pointer_but_a_button_child_image_passes_it_up()
    {
        Image cover = null!, icon = null!;
        using var f = new Fixture(fx =>
        {
            cover = UiScene.Panel(fx.Canvas, "Cover", new Vector2(400f, 400f));
            UiScene.Element(fx.Play, "Label", new Vector2(200f, 80f)).gameObject.Add(new Text { text = "Play" });
            icon = UiScene.Panel(fx.Play, "Icon", new Vector2(30f, 30f));
        });

        // Three separate ways to let the pointer through the cover: inactive object, disabled
        // graphic, raycastTarget off. Each is undone before the next, so each is tested alone.
        cover.gameObject.SetActive(false);
        f.Host.Click(f.Play);
        cover.gameObject.SetActive(true);
        cover.enabled = false;
        f.Host.Click(f.Play);
        cover.enabled = true;
        cover.raycastTarget = false;
        f.Host.Click(f.Play);

        // The raycast returns the icon, not the button, so the click after it was passed up from
        // the child to Play.
        Assert.Same(icon, f.Host.App.UI.Raycast(f.PlayCentre));
        Assert.Equal(3, f.Clicks);
    }

    [Fact]
    public void The_pointer_is_over_UI_only_above_a_raycast_target()
    {
        using var f = new Fixture(fx =>
            UiScene.Element(fx.Canvas, "Title", new Vector2(400f, 60f), new Vector2(0f, 300f)).gameObject.Add(new Text { text = "Tovu" }));

        f.Host.MovePointer(f.PlayCentre);
        f.Host.Frame();
        Assert.True(f.Host.App.UI.IsPointerOverUI());
        Assert.True(EventSystem.IsPointerOverGameObject());

        // The title sits 300 units above the centre, which is 360 - 300 = 60 pixels from the top.
        f.Host.MovePointer(new Vector2(640f, 60f)); // over the title text only
        f.Host.Frame();
        Assert.False(EventSystem.IsPointerOverGameObject());

        f.Play.gameObject.SetActive(false);
        f.Host.MovePointer(f.PlayCentre);
        f.Host.Frame();
        Assert.False(EventSystem.current.IsPointerOverGameObject());
    }

    [Fact]
    public void Enter_and_Space_click_a_button_focused_by_Tab_but_not_one_focused_by_the_mouse()
    {
        using var f = new Fixture();
        f.Host.PressKey(Key.Tab);
        f.Host.Frame();
        Assert.Same(f.Play, EventSystem.selected);
        f.Host.PressKey(Key.Enter);
        f.Host.Frame();
        f.Host.PressKey(Key.Space);
        f.Host.Frame();
        Assert.Equal(2, f.Clicks);

        // The mouse click makes three; the Space after it must add nothing, so the count stays at
        // three.
        f.Host.Click(f.Play);
        f.Host.PressKey(Key.Space);
        f.Host.Frame();
        Assert.Equal(3, f.Clicks);
    }

    [Fact]
    public void A_copied_button_has_its_own_listeners_starting_with_the_templates()
    {
        using var f = new Fixture();
        var copy = EngineObject.Instantiate(f.Play.gameObject, f.Canvas.transform).GetComponent<Button>()!;
        var copyClicks = 0;
        copy.onClick.AddListener(() => copyClicks++);
        // Moved off Play, since the copy is a later sibling and would otherwise cover it.
        copy.rectTransform.anchoredPosition = new Vector2(0f, -200f);
        f.Host.Frame();

        f.Host.Click(copy);
        f.Host.Click(f.Play);

        Assert.Equal((2, 1), (f.Clicks, copyClicks)); // the template's listener came along to the copy
        // The reference must point to the copy's own image; one still pointing to the template's
        // would tint the wrong button.
        Assert.Same(copy.GetComponent<Image>(), copy.targetGraphic);
    }

    [Fact]
    public void A_throwing_listener_is_logged_and_the_others_still_run()
    {
        using var f = new Fixture();
        // Sits between the fixture's counter and the one below, so the test covers listeners on
        // both sides of the failure.
        f.Play.onClick.AddListener(() => throw new InvalidOperationException("boom"));
        var after = 0;
        f.Play.onClick.AddListener(() => after++);

        f.Host.Click(f.Play);

        Assert.Equal((1, 1), (f.Clicks, after));
        Assert.True(f.Host.Log.Contains("boom"));
    }
}
