/*
 * Checks the colour and light arithmetic of RenderMath, the registry's lists of renderers and
 * lights, and the parsing of hex colours. Each test that needs scene objects starts a host, and
 * the renderers and lights it creates then appear in the host's rendering registry. Mat and
 * AssertColor let the colour cases be written as hex text.
 */
using Tovu.Engine.Core;
using Tovu.Engine.Rendering;

namespace Tovu.Engine.Tests.Rendering;

[Collection("app")]
public class RenderingTests
{
    /// <summary>
    /// A null hex gives no material at all, which is how the cases express a renderer without one.
    /// </summary>
    static Material? Mat(string? hex, float emission = 0f, string glow = "#ffffff") =>
        hex == null ? null : new Material { color = Color.FromHex(hex), emission = emission, emissionColor = Color.FromHex(glow) };

    /// <summary>
    /// Allows just over one step of 1/255 per channel, because hex cannot hold every result. Half
    /// white is 0.5, for instance, while #80 is 128/255, about 0.502.
    /// </summary>
    static void AssertColor(string expectedHex, Color actual)
    {
        var e = Color.FromHex(expectedHex);
        const float tolerance = 1.01f / 255f;
        Assert.True(
            MathF.Abs(e.r - actual.r) <= tolerance && MathF.Abs(e.g - actual.g) <= tolerance &&
            MathF.Abs(e.b - actual.b) <= tolerance && MathF.Abs(e.a - actual.a) <= tolerance,
            $"expected {expectedHex}, got {actual}");
    }

    /// <summary>
    /// The part's colour is mixed towards its own glow, multiplied by the figure's colour, then
    /// mixed towards the figure's glow. For #2060c0 with half a red glow on the figure, red is (32
    /// + 255) / 2 = 143.5, or 90 in hex, green 96 / 2 = 30 in hex and blue 192 / 2 = 60 in hex,
    /// giving #903060.
    /// </summary>
    [Theory]
    // part colour, part emission → glow; figure: none, enabled or disabled, colour, emission → glow
    [InlineData("#ff8000", 0f, "#ffffff", "none", null, 0f, "#ffffff", "#ff8000")]
    [InlineData(null, 0f, "#ffffff", "none", null, 0f, "#ffffff", "#ffffff")]          // no material: default white
    [InlineData("#000000", 0.5f, "#ffffff", "none", null, 0f, "#ffffff", "#808080")]   // own emission, half way
    [InlineData("#ffffff", 0f, "#ffffff", "on", "#808080", 0f, "#ffffff", "#808080")]  // figure tint
    [InlineData(null, 0f, "#ffffff", "on", "#ff0000", 0f, "#ffffff", "#ff0000")]
    [InlineData("#2060c0", 0f, "#ffffff", "on", "#ffffff", 1f, "#ffffff", "#ffffff")]  // hit flash: all white
    [InlineData("#2060c0", 0f, "#ffffff", "on", "#ffffff", 0.5f, "#ff0000", "#903060")]
    [InlineData("#000000", 1f, "#ff0000", "on", "#808080", 0f, "#ffffff", "#800000")]  // own glow is tinted too
    [InlineData("#ff8000", 0f, "#ffffff", "off", "#000000", 1f, "#000000", "#ff8000")] // disabled figure: no effect
    [InlineData("#ff8000", 0f, "#ffffff", "on", null, 0f, "#ffffff", "#ff8000")]       // figure without material
    public void Effective_colour_combines_the_part_and_the_nearest_figure(
        string? partHex, float partEmission, string partGlow,
        string figure, string? figureHex, float figureEmission, string figureGlow, string expected)
    {
        using var host = TestGame.Run(_ => { });
        var root = new GameObject("Figure");
        if (figure != "none")
            root.Add(new ModelRenderer { material = Mat(figureHex, figureEmission, figureGlow), enabled = figure == "on" });
        // The arm carries no renderer, so the hand finds its figure only if the search climbs past
        // the direct parent.
        var arm = new GameObject("Arm");
        arm.transform.SetParent(root.transform);
        var hand = new GameObject("Hand");
        hand.transform.SetParent(arm.transform);
        var r = hand.Add(new MeshRenderer { shape = Shape.Sphere, material = Mat(partHex, partEmission, partGlow) });

        AssertColor(expected, RenderMath.EffectiveColor(r));
    }

    [Fact]
    public void Removed_renderers_and_lights_are_let_go_without_a_window_reading_the_lists()
    {
        using var host = TestGame.Run(_ => { });
        var kept = new GameObject("Kept");
        kept.Add(new MeshRenderer { shape = Shape.Cube });
        var gone = Spawn(host.App, 50);
        // Destroy leaves the removal to the frame, so one must run before the collection. The
        // second collection frees what finalizers held on to during the first.
        host.Frame();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        // Only the frame loop ran since: no renderer asked the lists for their members.
        Assert.All(gone, w => Assert.False(w.IsAlive, "a removed figure is still reachable"));
        Assert.Same(kept.GetComponent<MeshRenderer>(), Assert.Single(host.App.Rendering.Renderers));
        Assert.Empty(host.App.Rendering.Lights);
    }

    // Apart, so nothing on this method's stack frame holds the figures.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    static WeakReference[] Spawn(Hosting.App app, int count)
    {
        // Weak references let the test see whether a figure is still reachable without keeping it
        // alive.
        var refs = new WeakReference[count];
        for (var i = 0; i < count; i++)
        {
            var go = new GameObject("Figure " + i);
            go.Add(new MeshRenderer { shape = Shape.Cube });
            // Every tenth figure also gets a light, five in all, so that the list of lights is
            // tested too.
            if (i % 10 == 0) go.Add(new Light());
            EngineObject.Destroy(go);
            refs[i] = new WeakReference(go);
        }
        return refs;
    }

    [Fact]
    public void Light_scales_the_lit_part_only_and_unlit_surfaces_ignore_it()
    {
        using var host = TestGame.Run(_ => { });
        var root = new GameObject("Figure");
        root.Add(new ModelRenderer { material = new Material { emission = 0.25f, emissionColor = Color.white } });
        var lit = root.Add(new MeshRenderer { material = new Material { color = Color.white } });
        var glowing = new GameObject("Sign").Add(new MeshRenderer { material = new Material { color = Color.red, unlit = true } });

        // Under black light only the figure's glow remains: 0.25 of white is #404040. Half light
        // gives 0.5 × 0.75 + 0.25 = 0.625, about #a0a0a0, so the glowing share is not dimmed. The
        // unlit sign stays red even in black light.
        AssertColor("#404040", RenderMath.Surface(lit).Shade(Color.black));
        AssertColor("#a0a0a0", RenderMath.Surface(lit).Shade(Color.gray));
        AssertColor("#ff0000", RenderMath.Surface(glowing).Shade(Color.black));
    }

    [Fact]
    public void Light_at_a_point_sums_ambient_facing_directional_and_point_lights_within_range()
    {
        using var host = TestGame.Run(_ => { });
        RenderSettings.ambientLight = new Color(0.1f, 0.1f, 0.1f);
        var sun = new GameObject("Sun");
        sun.transform.LookAt(new Vector3(0f, -1f, 0f)); // shining straight down
        sun.Add(new Light { type = LightType.Directional, intensity = 0.5f });
        var lamp = new GameObject("Lamp");
        lamp.transform.position = new Vector3(0f, 5f, 0f);
        lamp.Add(new Light { type = LightType.Point, color = Color.red, range = 10f });
        var registry = host.App.Rendering;

        var up = RenderMath.LightAt(registry, Vector3.Zero, Vector3.UnitY);
        // Ambient, sun and lamp add up to 0.85 in red. The lamp is pure red, so green gets ambient
        // and sun only, 0.6.
        Assert.Equal(0.1f + 0.5f + 0.25f, up.r, 4); // the lamp is half its range away: (1 - ½)²
        Assert.Equal(0.6f, up.g, 4);
        // A surface facing down is turned away from both lights and keeps only the ambient 0.1.
        var down = RenderMath.LightAt(registry, Vector3.Zero, -Vector3.UnitY);
        Assert.Equal(0.1f, down.r, 4);
        // At 25 units from the lamp, beyond its range of 10, only ambient and sun are left.
        var far = RenderMath.LightAt(registry, new Vector3(0f, -20f, 0f), Vector3.UnitY);
        Assert.Equal(0.6f, far.r, 4);
    }

    [Fact]
    public void The_registry_lists_enabled_renderers_in_creation_order()
    {
        MeshRenderer? a = null, b = null, c = null;
        using var host = TestGame.Run(_ =>
        {
            a = new GameObject("A").Add(new MeshRenderer());
            b = new GameObject("B").Add(new MeshRenderer());
            c = new GameObject("C").Add(new MeshRenderer());
        });
        // Fetched once and compared after each change, so the same list object must follow the
        // scene.
        var list = host.App.Rendering.Renderers;
        Assert.Equal(new[] { a, b, c }, list);

        a!.gameObject.SetActive(false);
        b!.enabled = false;
        Assert.Equal(new[] { c }, list);

        // Switched on again, both return to their places by creation and do not move to the end.
        // The copy made next is the newest and comes last.
        b.enabled = true;
        a.gameObject.SetActive(true);
        var d = EngineObject.Instantiate(b);
        Assert.Equal(new[] { a, b, c, d }, list);

        EngineObject.Destroy(c!.gameObject);
        // The destroyed renderer must be gone after this frame, which moves the copy up to index
        // 2.
        host.Frame();
        Assert.Equal(new[] { a, b, d }, list);
        Assert.Same(d, list[2]);
    }

    /// <summary>
    /// The leading # is optional. Six digits give full alpha, and a fourth pair sets it: 80 in hex
    /// is 128, so 128/255.
    /// </summary>
    [Theory]
    [InlineData("#ff8000", 1f, 128f / 255f, 0f, 1f)]
    [InlineData("00ff0080", 0f, 1f, 0f, 128f / 255f)]
    public void Colours_parse_from_hex(string hex, float r, float g, float b, float a) =>
        Assert.Equal(new Color(r, g, b, a), Color.FromHex(hex));

    /// <summary>
    /// The first text has the wrong number of digits and the second has letters that are not hex.
    /// The message must quote the text so that the bad value can be found.
    /// </summary>
    [Theory]
    [InlineData("#ff80")]
    [InlineData("#gg0000")]
    public void Bad_hex_colours_are_refused_with_the_text(string hex) =>
        Assert.Contains(hex, Assert.Throws<FormatException>(() => Color.FromHex(hex)).Message);
}
