/*
 * Guards the per-frame UI path against garbage: moving the pointer, processing input, collecting
 * graphics and reading text runs and caret state must allocate nothing. The scene mixes buttons,
 * tagged labels, a focused password field and a second canvas, so these paths have real work to
 * do.
 */
using Tovu.Engine.UI;

namespace Tovu.Engine.Tests.UI;

[Collection("app")]
public class UIFrameTests
{
    [Fact]
    public void Processing_the_pointer_and_reading_what_a_renderer_reads_allocates_nothing()
    {
        Canvas canvas = null!, popup = null!;
        InputField field = null!;
        Text label = null!;
        using var host = TestGame.Run(_ =>
        {
            canvas = UiScene.Canvas();
            for (var i = 0; i < 5; i++)
            {
                var b = UiScene.Button(canvas, $"B{i}", new Vector2(120f, 40f), new Vector2(0f, -200f + i * 60f));
                UiScene.Element(b, "Label", new Vector2(120f, 40f)).gameObject.Add(new Text { text = $"<color=#ffcc00>{i}</color>" });
            }
            field = UiScene.Field(canvas, "Password", new Vector2(0f, 200f), new InputField { contentType = InputField.ContentType.Password, text = "secret" });
            popup = UiScene.Canvas("Popup", 5);
            label = UiScene.Element(popup, "Toast", new Vector2(300f, 50f)).gameObject.Add(new Text { text = "Wave <color=#ff0000>3</color>" });
        });
        host.Frame();
        field.ActivateInputField();
        var ui = host.App.UI;
        // Cleared and refilled for each canvas, so after warm-up its storage is large enough and
        // adds no allocation.
        var drawList = new List<Graphic>();

        void OneFrame(int i)
        {
            // Over the measured loop the y runs from 200 to 399, so what lies under the pointer
            // can change between frames.
            host.App.Input.MovePointer(new Vector2(640f, 200f + i % 400));
            ui.ProcessInput();
            for (var c = 0; c < ui.canvases.Count; c++)
            {
                drawList.Clear();
                UISystem.CollectGraphics(ui.canvases[c], drawList);
                foreach (var g in drawList) _ = g.rectTransform.GetScreenRect();
            }
            _ = label.runs.Count + field.displayText.Length;
            _ = field.caretVisible;
        }

        // Ten unmeasured rounds let lists grow and cached values be built first; their one-time
        // allocations would otherwise count against the 200 measured rounds.
        for (var i = 0; i < 10; i++) OneFrame(i);
        var before = ThreadAllocations.Mark();
        for (var i = 0; i < 200; i++) OneFrame(i);

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(new[] { canvas, popup }, ui.canvases);
    }
}
