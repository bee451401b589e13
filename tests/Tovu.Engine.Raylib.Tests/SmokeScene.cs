/*
 * Builds one scene that puts the 3D and UI drawing paths to work together. Build makes the world
 * first (camera, sun, ground, a walking figure, sparks and a row of solid shapes) and then a
 * canvas with a panel of text, input fields, fills and a button. Child and Field put together the
 * UI objects, while Walker builds its figure from jointed pieces. The class keeps no state between
 * calls.
 */
using Tovu.Engine.Animation;
using Tovu.Engine.Core;
using Tovu.Engine.Rendering;
using Tovu.Engine.UI;

namespace Tovu.Engine.Raylib.Tests;

/// <summary>A small scene with something of everything the window draws.</summary>
static class SmokeScene
{
    /// <summary>
    /// Public so that code reading a frame can look for the panel by the same value: about (41,
    /// 107, 199) in bytes.
    /// </summary>
    public static readonly Color PanelColour = new(0.16f, 0.42f, 0.78f);

    /// <summary>
    /// The title is in Hangul, so drawing it needs glyphs beyond the Latin ones.
    /// </summary>
    public const string Korean = "로그인 테스트";

    public static void Build(Scene scene)
    {
        BuildWorld();
        BuildUi();
    }

    /// <summary>
    /// Returns the object rather than the rect, so the caller can add graphics to it or hang
    /// children under it.
    /// </summary>
    static GameObject Child(Transform parent, string name, RectTransform rect)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.Add(rect);
        return go;
    }

    static void BuildUi()
    {
        var canvas = new GameObject("Canvas");
        canvas.Add(new Canvas());

        var panel = Child(canvas.transform, "Panel", new RectTransform { sizeDelta = new Vector2(440f, 340f), anchoredPosition = new Vector2(0f, -150f) });
        panel.Add(new Image { color = PanelColour, cornerRadius = 14f, outlineWidth = 2f, outlineColor = new Color(1f, 1f, 1f, 0.85f) });

        // The anchors span the panel's top edge, so the width is relative: 440 - 32 = 408. With
        // the pivot at the top, the title hangs 12 below that edge.
        var title = Child(panel.transform, "Title", new RectTransform { anchorMin = new Vector2(0f, 1f), anchorMax = new Vector2(1f, 1f), pivot = new Vector2(0.5f, 1f), sizeDelta = new Vector2(-32f, 56f), anchoredPosition = new Vector2(0f, -12f) });
        title.Add(new Text { text = Korean, fontSize = 34f, bold = true, alignment = TextAnchor.MiddleCenter, color = Color.white });

        // One field gets text and the other stays empty, so the frame has both an entered value
        // and a hint to show.
        Field(panel.transform, "Id", 40f, "아이디 (ID)", InputField.ContentType.Standard).text = "player01";
        Field(panel.transform, "Password", -14f, "비밀번호", InputField.ContentType.Password);

        var bar = Child(panel.transform, "Bar", new RectTransform { sizeDelta = new Vector2(360f, 16f), anchoredPosition = new Vector2(0f, -60f) });
        bar.Add(new Image { color = new Color(0.08f, 0.18f, 0.35f), cornerRadius = 8f });
        // The rect covers the whole bar; it is fillAmount, not the size, that cuts the drawn part
        // to 65 percent.
        var fill = Child(bar.transform, "Fill", new RectTransform { anchorMin = Vector2.Zero, anchorMax = Vector2.One, sizeDelta = Vector2.Zero });
        fill.Add(new Image { color = new Color(1f, 0.78f, 0.2f), cornerRadius = 8f, type = Image.Type.Filled, fillAmount = 0.65f });

        var button = Child(panel.transform, "Button", new RectTransform { sizeDelta = new Vector2(200f, 48f), anchoredPosition = new Vector2(-40f, -118f) });
        button.Add(new Image { color = new Color(0.98f, 0.55f, 0.18f), cornerRadius = 10f });
        button.Add(new Button());
        var label = Child(button.transform, "Label", new RectTransform { anchorMin = Vector2.Zero, anchorMax = Vector2.One, sizeDelta = Vector2.Zero });
        // The tag changes colour in the middle of a line, so one label mixes two colours and two
        // scripts.
        label.Add(new Text { text = "시작 <color=#fff3a0>Start</color>", fontSize = 22f, bold = true, alignment = TextAnchor.MiddleCenter, color = Color.white });

        // A corner radius of half the size makes a circle: 24 on 48. The sweep inside is 8
        // smaller, so 40 with a radius of 20, and leaves a rim of 4. Its fill runs from the top
        // through 0.7 of a turn, 252 degrees.
        var dial = Child(panel.transform, "Dial", new RectTransform { sizeDelta = new Vector2(48f, 48f), anchoredPosition = new Vector2(120f, -118f) });
        dial.Add(new Image { color = new Color(0.05f, 0.12f, 0.25f), cornerRadius = 24f });
        var sweep = Child(dial.transform, "Sweep", new RectTransform { anchorMin = Vector2.Zero, anchorMax = Vector2.One, sizeDelta = new Vector2(-8f, -8f) });
        sweep.Add(new Image { color = new Color(0.4f, 0.9f, 0.5f), cornerRadius = 20f, type = Image.Type.Filled, fillMethod = Image.FillMethod.Radial360, fillOrigin = (int)Image.Origin360.Top, fillAmount = 0.7f });

        // Anchors and pivot are all the top left corner, so the offset reads as 16 in and 12 down
        // from there.
        var hud = Child(canvas.transform, "Hud", new RectTransform { anchorMin = new Vector2(0f, 1f), anchorMax = new Vector2(0f, 1f), pivot = new Vector2(0f, 1f), sizeDelta = new Vector2(520f, 40f), anchoredPosition = new Vector2(16f, -12f) });
        hud.Add(new Text { text = "골드 <color=#ffd54a>1,250</color>  ·  웨이브 <color=#7fe0ff>3</color> / 10", fontSize = 24f, alignment = TextAnchor.UpperLeft, color = Color.white });
    }

    /// <summary>A little figure of six parts, walking on the spot.</summary>
    static void Walker(Vector3 at)
    {
        var root = new GameObject("Walker");
        root.transform.position = at;
        root.Add(new ModelRenderer());
        root.Add(new Animator { poseClips = new PoseClips("run") }).SetBool("run", true);
        var cloth = new Material { color = new Color(0.25f, 0.45f, 0.85f) };
        var skin = new Material { color = new Color(1f, 0.84f, 0.7f) };
        // Makes two objects for each part: a joint at the pivot that carries the AnimatedPart, and
        // under it a mesh with the offset and the size. The pose then turns the mesh about its
        // joint, not its middle, and the size stays off the joint, so parts hung from it are not
        // stretched. Returns the joint for that reason.
        GameObject Piece(Transform parent, PartRole role, Shape shape, Vector3 pivot, Vector3 offset, Vector3 size, Material m)
        {
            var p = new GameObject(role.ToString());
            p.transform.SetParent(parent, false);
            p.transform.localPosition = pivot;
            p.Add(new AnimatedPart { role = role });
            var mesh = new GameObject(role + " mesh");
            mesh.transform.SetParent(p.transform, false);
            mesh.transform.localPosition = offset;
            mesh.transform.localScale = size;
            mesh.Add(new MeshRenderer { shape = shape, material = m });
            return p;
        }
        // Head and arms hang from this joint, so their pivots are relative to it: the head's joint
        // is at 1.05 + 0.45 = 1.5. A capsule is two units tall, so a Y scale of 0.38 makes a body
        // 0.76 high.
        var body = Piece(root.transform, PartRole.Body, Shape.Capsule, new Vector3(0f, 1.05f, 0f), Vector3.Zero, new Vector3(0.55f, 0.38f, 0.4f), cloth);
        Piece(body.transform, PartRole.Head, Shape.Sphere, new Vector3(0f, 0.45f, 0f), new Vector3(0f, 0.2f, 0f), new Vector3(0.42f), skin);
        // The capsule is 0.4 long and centred 0.28 below the shoulder, so it reaches from 0.08 to
        // 0.48 under the joint.
        Piece(body.transform, PartRole.LeftArm, Shape.Capsule, new Vector3(0.36f, 0.22f, 0f), new Vector3(0f, -0.28f, 0f), new Vector3(0.14f, 0.2f, 0.14f), skin);
        Piece(body.transform, PartRole.RightArm, Shape.Capsule, new Vector3(-0.36f, 0.22f, 0f), new Vector3(0f, -0.28f, 0f), new Vector3(0.14f, 0.2f, 0.14f), skin);
        // Legs hang from the root, so the body's pose does not carry them. The cylinder is 0.62
        // long with its centre 0.31 below the hip, so it reaches from the hip at 0.62 down to the
        // ground.
        Piece(root.transform, PartRole.LeftLeg, Shape.Cylinder, new Vector3(0.14f, 0.62f, 0f), new Vector3(0f, -0.31f, 0f), new Vector3(0.18f, 0.62f, 0.18f), cloth);
        Piece(root.transform, PartRole.RightLeg, Shape.Cylinder, new Vector3(-0.14f, 0.62f, 0f), new Vector3(0f, -0.31f, 0f), new Vector3(0.18f, 0.62f, 0.18f), cloth);
    }

    /// <summary>
    /// Entered text and hint are separate objects over the same area, both 360 - 24 = 336 wide, and
    /// the InputField is given both. It is returned so that the caller can set its text.
    /// </summary>
    static InputField Field(Transform panel, string name, float y, string hint, InputField.ContentType type)
    {
        var field = Child(panel, name, new RectTransform { sizeDelta = new Vector2(360f, 44f), anchoredPosition = new Vector2(0f, y) });
        field.Add(new Image { color = new Color(0.96f, 0.97f, 1f), cornerRadius = 6f });
        var fieldText = Child(field.transform, "Text", new RectTransform { anchorMin = Vector2.Zero, anchorMax = Vector2.One, sizeDelta = new Vector2(-24f, 0f) });
        var entered = fieldText.Add(new Text { fontSize = 20f, alignment = TextAnchor.MiddleLeft, color = new Color(0.1f, 0.12f, 0.16f) });
        var hintObject = Child(field.transform, "Placeholder", new RectTransform { anchorMin = Vector2.Zero, anchorMax = Vector2.One, sizeDelta = new Vector2(-24f, 0f) });
        var placeholder = hintObject.Add(new Text { text = hint, fontSize = 20f, alignment = TextAnchor.MiddleLeft, color = new Color(0.45f, 0.48f, 0.55f) });
        return field.Add(new InputField { textComponent = entered, placeholder = placeholder, contentType = type, caretBlinkRate = 0f });
    }

    static void BuildWorld()
    {
        var cam = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        cam.Add(new Camera { fieldOfView = 50f, backgroundColor = new Color(0.55f, 0.72f, 0.86f) });
        cam.transform.position = new Vector3(0f, 6f, -10f);
        // Comes after the position, because the direction is worked out from where the camera
        // stands.
        cam.transform.LookAt(new Vector3(0f, 0.5f, 0f));

        var sun = new GameObject("Sun");
        sun.Add(new Light { intensity = 0.9f, color = new Color(1f, 0.96f, 0.88f) });
        // Turned about 34 degrees and tilted about 52, so the light falls at a slant and sides of
        // a shape differ in brightness.
        sun.transform.rotation = Quaternion.CreateFromYawPitchRoll(0.6f, 0.9f, 0f);

        var ground = new GameObject("Ground");
        // The unit plane is one by one, so the scale below gives a ground of 30 by 30. It casts no
        // shadow, as nothing lies beneath it to receive one.
        ground.Add(new MeshRenderer { shape = Shape.Plane, material = new Material { color = new Color(0.36f, 0.6f, 0.32f) }, castShadow = false });
        ground.transform.localScale = new Vector3(30f, 1f, 30f);

        // Three units behind the row of shapes as seen from the camera at z = -10.
        Walker(new Vector3(0f, 0f, 3f));
        var sparks = new GameObject("Sparks");
        sparks.transform.position = new Vector3(-2.5f, 1.6f, 0f);
        // The end colour has alpha 0, so sparks fade out as they shrink and turn from yellow to
        // red.
        sparks.Add(new ParticleSystem { startColor = new Color(1f, 0.85f, 0.3f), endColor = new Color(1f, 0.3f, 0.1f, 0f), startSize = 0.18f, endSize = 0.05f, rateOverTime = 40f, startSpeed = 2.5f, gravity = 3f });

        // The plane is already there as the ground. Shapes take their colours by index, so the
        // list below needs at least as many entries as there are solids, or colours[i] throws.
        var shapes = Enum.GetValues<Shape>().Where(s => s != Shape.Plane).ToArray();
        var colours = new[] { Color.red, new Color(1f, 0.75f, 0.1f), new Color(0.3f, 0.5f, 1f), new Color(0.8f, 0.3f, 0.9f), Color.white };
        for (var i = 0; i < shapes.Length; i++)
        {
            var figure = new GameObject($"Figure {i}");
            figure.Add(new ModelRenderer());
            // Spaced 2.5 apart from the left: -5, -2.5, 0 and so on.
            figure.transform.position = new Vector3(-5f + i * 2.5f, 0f, 0f);
            var part = new GameObject($"Part {i}");
            part.transform.SetParent(figure.transform, false);
            // Raised by half its height so that it stands on the ground: a capsule is 2 tall, the
            // others 1.
            part.transform.localPosition = new Vector3(0f, shapes[i] == Shape.Capsule ? 1f : 0.5f, 0f);
            part.transform.localRotation = Quaternion.CreateFromYawPitchRoll(0.5f * i, 0f, 0f);
            part.Add(new MeshRenderer { shape = shapes[i], material = new Material { color = colours[i] } });
        }
    }
}
