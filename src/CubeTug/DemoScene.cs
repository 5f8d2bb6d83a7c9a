/*
 * Builds a complete demo scene in code, with no assets loaded here. Build sets the fog and the
 * camera, places the solids through Solid, sets the global shader values for the water, and hands
 * the cubes, spheres and cone to a DemoMotion that animates them. It finishes with BuildInterface,
 * which lays a bar and a DemoButton on a canvas. Positions are written out by hand and depend on
 * each other, so moving or scaling one shape can mean adjusting its neighbours.
 */
using System.Numerics;
using CubeTug.Engine.Core;
using CubeTug.Engine.Math;
using CubeTug.Engine.Rendering;
using CubeTug.Engine.UI;

namespace CubeTug;

/// <summary>A stand-in scene until the game's own scenes exist: lit shapes, labels, water, fog and a button.</summary>
public static class DemoScene
{
    public const string Name = "Demo";

    /// <summary>
    /// Serves as both fog colour and camera background, so distant ground fades into the sky
    /// without a visible edge.
    /// </summary>
    static readonly Color s_sky = new(0.62f, 0.8f, 0.93f);

    public static void Build()
    {
        RenderSettings.fog = true;
        RenderSettings.fogColor = s_sky;
        RenderSettings.fogStartDistance = 12f;
        RenderSettings.fogEndDistance = 42f;

        var cameraObject = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        camera.backgroundColor = s_sky;
        camera.fieldOfView = 60f;
        cameraObject.transform.position = new Vector3(0f, 7.5f, -9.5f);
        cameraObject.transform.LookAt(new Vector3(0f, 0.6f, 4f));

        Solid("Ground", MeshKind.Plane, new Vector3(0f, 0f, 12f), new Vector3(60f, 1f, 60f), new Color(0.55f, 0.78f, 0.45f));
        Solid("Arena", MeshKind.Box, new Vector3(0f, -0.05f, 3f), new Vector3(6.4f, 0.2f, 12f), new Color(0.93f, 0.9f, 0.84f));
        Solid("Bar", MeshKind.Box, new Vector3(0f, 0.35f, 3.4f), new Vector3(6.6f, 0.5f, 0.35f), new Color(0.95f, 0.55f, 0.2f));

        // the water strip: half of it swept by the secondary colour
        Shader.SetGlobalColor("MainColor", new Color(0.25f, 0.55f, 0.9f));
        Shader.SetGlobalColor("SecondaryColor", new Color(0.95f, 0.4f, 0.45f));
        Shader.SetGlobalVector("ColoriseOrigin", new Vector4(-8f, 0f, 10f, 0f));
        Shader.SetGlobalFloat("ColoriseDistance", 30f);
        // Raised 0.02 above the ground plane at y 0, since two planes at the same height would
        // flicker through each other.
        var water = Solid("Water", MeshKind.Plane, new Vector3(0f, 0.02f, 10.5f), new Vector3(16f, 1f, 3f), new Color(0.25f, 0.55f, 0.9f));
        // Solid adds a MeshRenderer to what it creates, so the lookup can't be null. Its material
        // is made for this object alone, and the other solids keep "Lit".
        water.GetComponent<MeshRenderer>()!.material.shaderName = "Water";

        // DemoMotion tweens the bobbers it finds when its Start runs, so the lists are filled
        // during this build.
        var motion = new GameObject("Demo Motion").AddComponent<DemoMotion>();
        int[] numbers = { 2, 4, 8, 16, 32 };
        // Indexed together with numbers: a number added there needs a colour here, or the loop
        // below runs past the end.
        Color[] colors =
        {
            new(0.98f, 0.82f, 0.25f), new(0.99f, 0.55f, 0.3f), new(0.93f, 0.33f, 0.42f),
            new(0.55f, 0.42f, 0.9f), new(0.27f, 0.66f, 0.95f),
        };
        for (int i = 0; i < numbers.Length; i++)
        {
            // Five cubes 1.2 apart, centred on x 0: from -2.4 for i = 0 to -2.4 + 4.8 = 2.4 for i
            // = 4.
            float x = -2.4f + i * 1.2f;
            // The centre is 0.5 above the arena's, half of the two height scales (0.2 and 0.8)
            // added; a new size needs a new y.
            var box = Solid($"Cube {numbers[i]}", MeshKind.Box, new Vector3(x, 0.45f, 1.2f), new Vector3(0.8f, 0.8f, 0.8f), colors[i]);
            // A child of the box, so the number hops and tilts with it. The box's scale of 0.8
            // applies too: a local height of 1.05 is 0.84 in the world.
            var label = new GameObject("Label", box.transform);
            label.transform.localPosition = new Vector3(0f, 1.05f, 0f);
            var text = label.AddComponent<TextMesh>();
            text.text = numbers[i].ToString(System.Globalization.CultureInfo.InvariantCulture);
            text.characterSize = 0.45f;
            motion.hoppers.Add(box.transform);
        }

        // The y of 1.2 matches the middle height in DemoMotion.Update, which overwrites y on its
        // frames; only x and z set here last.
        var left = Solid("Sphere Left", MeshKind.Sphere, new Vector3(-2.2f, 1.2f, 5f), new Vector3(1f, 1f, 1f), new Color(0.3f, 0.8f, 0.6f));
        var right = Solid("Sphere Right", MeshKind.Sphere, new Vector3(2.2f, 1.2f, 5f), new Vector3(1f, 1f, 1f), new Color(0.95f, 0.45f, 0.65f));
        motion.bobbers.Add(left.transform);
        motion.bobbers.Add(right.transform);
        var ring = Solid("Pillar", MeshKind.Cylinder, new Vector3(0f, 1f, 6.5f), new Vector3(1.1f, 2f, 1.1f), new Color(0.98f, 0.95f, 0.9f));
        // Added next to the material from Solid, not in its place, so the pillar keeps its own
        // colour.
        ring.GetComponent<MeshRenderer>()!.materials.Add(new Material("Outline", "Lit", new Color(0.2f, 0.2f, 0.3f)));
        // The centre is 1.6 above the pillar's, half of the height scales 2 and 1.2 added, which
        // rests the cone on the pillar.
        var top = Solid("Cone", MeshKind.Cone, new Vector3(0f, 2.6f, 6.5f), new Vector3(1.2f, 1.2f, 1.2f), new Color(0.95f, 0.35f, 0.3f));
        motion.spinner = top.transform;

        var title = new GameObject("Title");
        title.transform.position = new Vector3(0f, 3.8f, 6.5f);
        var titleText = title.AddComponent<TextMesh>();
        titleText.text = "CUBE TUG";
        titleText.characterSize = 1.1f;
        titleText.color = new Color(1f, 1f, 1f);
        titleText.outlineColor = new Color(0.15f, 0.2f, 0.35f, 0.9f);

        var line = new GameObject("Aim Line").AddComponent<LineRenderer>();
        line.positionCount = 3;
        line.SetPosition(0, new Vector3(0f, 0.1f, -1.5f));
        line.SetPosition(1, new Vector3(0.8f, 0.1f, 0f));
        line.SetPosition(2, new Vector3(1.2f, 0.1f, 1f));
        line.startWidth = 0.18f;
        line.endWidth = 0.06f;
        line.color = new Color(0.2f, 0.35f, 0.8f, 1f);

        BuildInterface();
    }

    static void BuildInterface()
    {
        new GameObject("EventSystem").AddComponent<EventSystem>();
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();

        var bar = new GameObject("Top Bar", canvas.transform);
        var barImage = bar.AddComponent<Image>();
        barImage.color = new Color(0.1f, 0.14f, 0.3f, 0.55f);
        barImage.cornerRadius = 22f;
        // The bar is only for show, so it must not catch pointer input.
        barImage.raycastTarget = false;
        barImage.rectTransform.Place(new(0.5f, 1f), new(0.5f, 1f), new(0f, -24f), new(480f, 64f));
        // Both labels stretch over the whole bar; their opposite alignments keep them apart, so a
        // long text in one would run into the other.
        Label(bar, "LEVEL 1", 30, TextAlignment.MiddleLeft, 24f);
        Label(bar, "250 ★", 30, TextAlignment.MiddleRight, 24f);

        var button = new GameObject("Button", canvas.transform);
        // No colour is set here because DemoButton.Start paints the image with its first colour.
        var image = button.AddComponent<Image>();
        image.cornerRadius = 30f;
        image.rectTransform.Place(new(0.5f, 0f), new(0.5f, 0f), new(0f, 70f), new(320f, 96f));
        // DemoButton looks for this control on its own object in Start; without it the clicks
        // would not be counted.
        button.AddComponent<ButtonControl>();
        var demo = button.AddComponent<DemoButton>();
        demo.background = image;
        demo.label = Label(button, "TAP ME", 38, TextAlignment.MiddleCenter, 0f);
    }

    static Text Label(GameObject parent, string text, int size, TextAlignment alignment, float inset)
    {
        var go = new GameObject("Text", parent.transform);
        var label = go.AddComponent<Text>();
        label.text = text;
        label.fontSize = size;
        label.alignment = alignment;
        label.bold = true;
        label.color = Color.White;
        // The inset applies to the left and right sides only; the text area keeps the parent's
        // full height.
        label.rectTransform.Stretch(inset, 0f, inset, 0f);
        return label;
    }

    static GameObject Solid(string name, MeshKind mesh, Vector3 position, Vector3 scale, Color color)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        go.transform.localScale = scale;
        // The object's name doubles as the material's name, and each call makes a new Material, so
        // changing one solid's look leaves the others alone.
        go.AddComponent(new MeshRenderer(mesh, new Material(name, "Lit", color)));
        return go;
    }
}
