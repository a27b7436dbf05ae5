/*
 * Fills a Runtime with one complete scene each time Build or BuildDusk is called; the two differ
 * only in the night flag handed to DemoSunCycle. Ground, rails, trees, station and train all take
 * their place from the curve in DemoTrack, so a change to that curve moves them together. The
 * class keeps no state of its own: the shared private Build hands results from one step to the
 * next, with the horn's source going to the HUD and the car transforms, camera and speed text
 * going to DemoTrainDriver. After that the components do the work, and the driver places the train
 * and camera on every update.
 */
using System.Numerics;
using Railhorn.Engine.Audio;
using Railhorn.Engine.Core;
using Railhorn.Engine.Hosting;
using Railhorn.Engine.Input;
using Railhorn.Engine.UI;
using Railhorn.Engine.World;
using Camera = Railhorn.Engine.World.Camera;
using Environment = Railhorn.Engine.World.Environment;
using Image = Railhorn.Engine.UI.Image;

namespace Railhorn.Desktop.Dev;

/// <summary>
/// A scene built in code for working on the window: a train of boxes on a curved line over hills, a sun,
/// trees, a station, a chase camera, and a small HUD. Not reached from the menus; start it with --scene dev-demo (or dev-dusk for the sun below the horizon).
/// </summary>
public static class DemoScene
{
    /// <summary>
    /// SceneCatalog registers this name with Build and the next one with BuildDusk, so these
    /// strings are the keys by which the scenes are asked for.
    /// </summary>
    public const string Name = "dev-demo";
    public const string DuskName = "dev-dusk";

    /// <summary>
    /// The one-argument overloads are what SceneCatalog passes as delegates; the flag stays behind
    /// them in the private overload.
    /// </summary>
    public static void Build(Runtime rt) => Build(rt, night: false);
    public static void BuildDusk(Runtime rt) => Build(rt, night: true);

    /// <summary>
    /// Order matters where a result is handed on: the horn's source must exist before BuildHud, and
    /// the cars, camera and speed text before the driver. Ground, track and scenery share nothing
    /// but DemoTrack.
    /// </summary>
    private static void Build(Runtime rt, bool night)
    {
        var sun = rt.CreateObject("Sun");
        sun.AddComponent(new Light { type = LightType.Directional, intensity = 1.05f, color = new Vector4(1f, 0.96f, 0.88f, 1f) });
        // The flag only picks the sun's starting pitch, -5 degrees for dusk and 50 for day;
        // pressing N still swings it to the other one.
        sun.AddComponent(new DemoSunCycle { night = night });

        var env = rt.CreateObject("Environment");
        env.AddComponent<Environment>();

        BuildTerrain(rt);
        BuildTrack(rt);
        BuildScenery(rt);

        // The list order is the order of the train: the driver puts entry i at i times its spacing
        // behind the head, so the locomotive has to come first.
        var cars = new List<Transform>();
        var loco = BuildLocomotive(rt);
        cars.Add(loco.transform);
        var colors = new[] { new Vector4(0.16f, 0.36f, 0.62f, 1f), new Vector4(0.18f, 0.5f, 0.42f, 1f), new Vector4(0.16f, 0.36f, 0.62f, 1f) };
        // One carriage is built per colour, named Carriage1 to Carriage3. Another colour lengthens
        // the train, and the camera drops back with it because the driver works out the tail from
        // the list's count.
        for (int i = 0; i < colors.Length; i++) cars.Add(BuildCarriage(rt, $"Carriage{i + 1}", colors[i]).transform);

        var cam = rt.CreateObject("Main Camera");
        cam.AddComponent(new Camera { fieldOfView = 55f, nearClip = 0.3f, farClip = 1500f });

        var horn = rt.CreateObject("Horn");
        // Goes through Add rather than AddComponent alone because the typed AudioSource is needed
        // again, for the horn button's click.
        var hornSource = Add(horn, new AudioSource { clip = rt.Assets.Get<AudioClip>("horn"), volume = 0.8f });
        var engineSound = rt.CreateObject("EngineSound");
        engineSound.AddComponent(new AudioSource { clip = rt.Assets.Get<AudioClip>("engine-accelerate"), loop = true, playOnAwake = true, volume = 0.35f });
        var music = rt.CreateObject("Music");
        music.AddComponent(new AudioSource { clip = rt.Assets.Get<AudioClip>("music-level"), loop = true, playOnAwake = true, volume = 0.25f });

        var speedText = BuildHud(rt, hornSource);
        var driver = Add(rt.CreateObject("DemoDriver"), new DemoTrainDriver { chaseCamera = cam.transform, speedText = speedText });
        driver.cars.AddRange(cars);
    }

    // ---------------------------------------------------------------- ground and line

    private static void BuildTerrain(Runtime rt)
    {
        // 161 samples a side leave 160 gaps, so spacing is 1200 / 160 = 7.5 and the last sample
        // falls exactly on the far edge. The square covers x from -600 to 600 and z from -300 to
        // 900, which holds the whole line (z from -150 to 760) with ground to spare at both ends.
        const int res = 161;
        const float size = 1200f;
        var origin = new Vector3(-600f, 0f, -300f);
        var heights = new float[res * res];
        float spacing = size / (res - 1);
        for (int z = 0; z < res; z++)
            for (int x = 0; x < res; x++)
            {
                float wx = origin.X + x * spacing, wz = origin.Z + z * spacing;
                // Two wave patterns give the rolling ground. The last term adds higher ground at
                // the sides only: it is zero until |wx| passes 45 (0.15 * 300), and at 600 it
                // reaches 14 * 1.85 = 25.9 times a factor between 0 and 2.
                float hills = 9f * MathF.Sin(wx / 61f) * MathF.Cos(wz / 83f) + 5f * MathF.Sin((wx + wz) / 37f) + 14f * MathF.Max(0f, MathF.Abs(wx) / 300f - 0.15f) * (1f + MathF.Sin(wz / 50f));
                float d = DemoTrack.DistanceTo(wx, wz);
                // Blends from level ground at the line to full hills. Up to 9 units away flat is 0
                // and the height is -0.15; at 24 units flat is 0.5 and the smoothstep on the next
                // line gives half of the hills; from 39 units on they count in full. Without this
                // the hills would bury the rails or leave them hanging.
                float flat = Math.Clamp((d - 9f) / 30f, 0f, 1f);
                // Samples are stored row by row, with x running fastest. The base of -0.15 lies
                // between the ballast's bottom at -0.20 and its top at 0.10, so the ballast is
                // sunk slightly into the ground.
                heights[z * res + x] = -0.15f + (hills + 2f) * flat * flat * (3f - 2f * flat);
            }
        var go = rt.CreateObject("Terrain");
        // The heights were sampled at world points counted from this same origin, so the object
        // has to stand there; moved elsewhere, the level strip would no longer lie under the
        // track.
        go.transform.position = origin;
        go.AddComponent(new Terrain { size = size, resolution = res, heights = heights, color = new Vector4(0.4f, 0.6f, 0.28f, 1f) });
    }

    /// <summary>
    /// Cuts the line into 728 straight pieces of 1.25 in z and puts four boxes for each (ballast,
    /// sleeper, two rails) into a single mesh, so the whole track is one object with one renderer.
    /// </summary>
    private static void BuildTrack(Runtime rt)
    {
        var mesh = new MeshData();
        var rail = new Vector4(0.55f, 0.55f, 0.58f, 1f);
        var sleeper = new Vector4(0.36f, 0.27f, 0.2f, 1f);
        var ballast = new Vector4(0.52f, 0.5f, 0.47f, 1f);
        const float step = 1.25f;
        for (float z = DemoTrack.Start; z < DemoTrack.End; z += step)
        {
            // Position and direction are taken at the middle of the piece, so each straight box is
            // centred on its stretch of the curve.
            var p = DemoTrack.At(z + step / 2);
            var f = DemoTrack.Tangent(z + step / 2);
            // The line is level, so its tangent is never parallel to the up axis and the cross
            // product cannot vanish. For a tangent along +z it gives +x.
            var r = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, f));
            // Half the piece's true length, since the boxes take half sizes, plus 0.02 so that
            // neighbours overlap and show no gaps at bends. Where the line runs straight along z
            // this is 0.645; at z = 0, where x changes by about 0.68 per unit of z, it is about
            // 0.78.
            float len = Vector3.Distance(DemoTrack.At(z), DemoTrack.At(z + step)) / 2f + 0.02f;
            mesh.AddBox(p + new Vector3(0, -0.05f, 0), new Vector3(2.2f, 0.15f, len), r, Vector3.UnitY, f, ballast);
            mesh.AddBox(p + new Vector3(0, 0.16f, 0), new Vector3(1.35f, 0.07f, 0.22f), r, Vector3.UnitY, f, sleeper);
            // Heights are stacked by half sizes: the sleeper's top is 0.16 + 0.07 = 0.23, and the
            // rail's bottom is 0.32 - 0.09 = 0.23, so the rails rest on the sleepers. Change one
            // and the other must follow.
            foreach (float side in new[] { -0.75f, 0.75f })
                mesh.AddBox(p + r * side + new Vector3(0, 0.32f, 0), new Vector3(0.07f, 0.09f, len), r, Vector3.UnitY, f, rail);
        }
        var go = rt.CreateObject("Track");
        go.AddComponent(new MeshRenderer { mesh = PrimitiveMesh.Custom, meshData = mesh, color = Vector4.One });
    }

    private static void BuildScenery(Runtime rt)
    {
        // The fixed seed gives the same trees on each run. Draws are taken in a set order (z,
        // side, x, height, shade), so adding or moving one changes all the trees after it.
        var rng = new Random(5);
        var trunk = new Vector4(0.42f, 0.3f, 0.2f, 1f);
        for (int i = 0; i < 160; i++)
        {
            float z = DemoTrack.Start + (float)rng.NextDouble() * (DemoTrack.End - DemoTrack.Start);
            float side = rng.Next(2) == 0 ? -1f : 1f;
            // The offset of 14 to 104 units is measured along x from the line at the same z, which
            // keeps the trees off the track on either side.
            float x = DemoTrack.At(z).X + side * (14f + (float)rng.NextDouble() * 90f);
            float h = 6f + (float)rng.NextDouble() * 6f;
            var tree = rt.CreateObject("Tree");
            tree.transform.position = new Vector3(x, 0, z);
            var t = rt.CreateObject("Trunk", tree.transform);
            // Trunk and crown are both sized from h. The trunk is centred at 0.15h and 0.3h tall,
            // so it stands on the ground; the crown spans 0.2h to h and hides the trunk's top.
            t.transform.localPosition = new Vector3(0, h * 0.15f, 0);
            t.transform.localScale = new Vector3(0.6f, h * 0.3f, 0.6f);
            t.AddComponent(new MeshRenderer { mesh = PrimitiveMesh.Cylinder, color = trunk });
            var crown = rt.CreateObject("Crown", tree.transform);
            crown.transform.localPosition = new Vector3(0, h * 0.6f, 0);
            crown.transform.localScale = new Vector3(h * 0.45f, h * 0.8f, h * 0.45f);
            float g = 0.8f + 0.3f * (float)rng.NextDouble();
            crown.AddComponent(new MeshRenderer { mesh = PrimitiveMesh.Cone, color = new Vector4(0.2f * g, 0.45f * g, 0.22f * g, 1f) });
        }

        // a station: platform, roof on posts, a sign
        var station = rt.CreateObject("Station");
        var sp = DemoTrack.At(230f);
        var sf = DemoTrack.Tangent(230f);
        station.transform.position = sp;
        // Turning the station to the tangent makes its local z run along the track and local x
        // point to the side, so the parts below can be laid out as if the line were straight.
        station.transform.rotation = Railhorn.Engine.Core.MathX.LookRotation(sf);
        // Reaches from 2.6 to 6.6 beside the track's centre with its top at 1. The widest part of
        // the train, the cab roof, reaches 1.45, so trains pass clear of it.
        Part(rt, station.transform, "Platform", PrimitiveMesh.Cube, new Vector3(4.6f, 0.5f, 0), new Vector3(4f, 1f, 34f), new Vector4(0.72f, 0.7f, 0.66f, 1f));
        Part(rt, station.transform, "Edge", PrimitiveMesh.Cube, new Vector3(2.7f, 1.01f, 0), new Vector3(0.3f, 0.04f, 34f), new Vector4(0.95f, 0.8f, 0.2f, 1f));
        Part(rt, station.transform, "Roof", PrimitiveMesh.Cube, new Vector3(5f, 4.6f, 0), new Vector3(4.6f, 0.25f, 22f), new Vector4(0.62f, 0.18f, 0.15f, 1f));
        // Five posts at z = -10, -5, 0, 5 and 10, inside the roof's half length of 11. Each runs
        // from the platform's top at 1 up to 4.6, ending inside the roof slab.
        for (int k = -2; k <= 2; k++)
            Part(rt, station.transform, "Post", PrimitiveMesh.Cylinder, new Vector3(5.8f, 2.8f, k * 5f), new Vector3(0.25f, 3.6f, 0.25f), new Vector4(0.3f, 0.3f, 0.33f, 1f));
        Part(rt, station.transform, "Building", PrimitiveMesh.Cube, new Vector3(10.5f, 2.5f, 4f), new Vector3(5f, 5f, 10f), new Vector4(0.86f, 0.8f, 0.68f, 1f));
        Part(rt, station.transform, "Lamp", PrimitiveMesh.Sphere, new Vector3(5f, 4.2f, 0f), new Vector3(0.5f), new Vector4(1f, 0.9f, 0.6f, 1f), emissive: true);
    }

    // ---------------------------------------------------------------- train

    private static GameObject BuildLocomotive(Runtime rt)
    {
        var loco = rt.CreateObject("Locomotive");
        loco.tag = "train";
        var red = new Vector4(0.78f, 0.2f, 0.16f, 1f);
        var dark = new Vector4(0.16f, 0.16f, 0.18f, 1f);
        // The front is towards +z, as the driver turns local z along the track. The body runs from
        // -3.7 to 4.5, which is why chimney and headlight have positive z and the cab negative.
        Part(rt, loco.transform, "Body", PrimitiveMesh.Cube, new Vector3(0, 1.5f, 0.4f), new Vector3(2.5f, 2.1f, 8.2f), red);
        Part(rt, loco.transform, "Cab", PrimitiveMesh.Cube, new Vector3(0, 2.3f, -2.3f), new Vector3(2.7f, 3.3f, 2.8f), red);
        Part(rt, loco.transform, "CabRoof", PrimitiveMesh.Cube, new Vector3(0, 4.05f, -2.3f), new Vector3(2.9f, 0.22f, 3.1f), dark);
        // The cab's front face is at -2.3 + 1.4 = -0.9, and this thin pane reaches -0.855, so it
        // stands just proud of it. The stripe is likewise 0.03 larger than the body on each side,
        // as faces in the same plane would flicker.
        Part(rt, loco.transform, "Window", PrimitiveMesh.Cube, new Vector3(0, 3.0f, -0.88f), new Vector3(2.2f, 0.9f, 0.05f), new Vector4(0.55f, 0.75f, 0.9f, 1f));
        Part(rt, loco.transform, "Stripe", PrimitiveMesh.Cube, new Vector3(0, 1.2f, 0.4f), new Vector3(2.56f, 0.28f, 8.26f), new Vector4(0.98f, 0.86f, 0.3f, 1f));
        Part(rt, loco.transform, "Chimney", PrimitiveMesh.Cylinder, new Vector3(0, 3.0f, 3.2f), new Vector3(0.6f, 1.1f, 0.6f), dark);
        Part(rt, loco.transform, "Headlight", PrimitiveMesh.Sphere, new Vector3(0, 1.9f, 4.55f), new Vector3(0.55f), new Vector4(1f, 0.95f, 0.75f, 1f), emissive: true);
        Wheels(rt, loco.transform, 8f, dark);
        var lamp = rt.CreateObject("HeadlightLamp", loco.transform);
        // The light is an object apart from the glowing sphere and sits 4.5 units ahead of the
        // body's front, so it falls on the track before the train.
        lamp.transform.localPosition = new Vector3(0, 2.2f, 9f);
        lamp.AddComponent(new Light { type = LightType.Point, color = new Vector4(1f, 0.92f, 0.7f, 1f), intensity = 0.9f, range = 24f });
        return loco;
    }

    private static GameObject BuildCarriage(Runtime rt, string name, Vector4 color)
    {
        var car = rt.CreateObject(name);
        car.tag = "train";
        Part(rt, car.transform, "Body", PrimitiveMesh.Cube, new Vector3(0, 1.9f, 0), new Vector3(2.6f, 2.7f, 8.6f), color);
        Part(rt, car.transform, "Roof", PrimitiveMesh.Cube, new Vector3(0, 3.35f, 0), new Vector3(2.4f, 0.25f, 8.4f), new Vector4(0.85f, 0.85f, 0.82f, 1f));
        // At 1.31 with a thickness of 0.04 the strip reaches 1.33, just outside the body's side at
        // 1.30, so it is not hidden within it.
        foreach (float side in new[] { -1.31f, 1.31f })
            Part(rt, car.transform, "Windows", PrimitiveMesh.Cube, new Vector3(side, 2.4f, 0), new Vector3(0.04f, 0.8f, 7f), new Vector4(1f, 0.93f, 0.7f, 1f), emissive: true);
        Wheels(rt, car.transform, 8.4f, new Vector4(0.16f, 0.16f, 0.18f, 1f));
        return car;
    }

    private static void Wheels(Runtime rt, Transform parent, float length, Vector4 color)
    {
        // One cylinder serves as a pair of wheels, at 35% of the length either side of the middle:
        // 2.8 for the locomotive, 2.94 for a carriage.
        foreach (float z in new[] { -length * 0.35f, length * 0.35f })
        {
            var w = Part(rt, parent, "Wheels", PrimitiveMesh.Cylinder, new Vector3(0, 0.45f, z), new Vector3(0.9f, 2.3f, 0.9f), color);
            // The cylinder's long axis is its local y, scaled to 2.3; a quarter turn about z lays
            // it across the car like an axle.
            w.transform.localRotation = Railhorn.Engine.Core.MathX.Euler(0, 0, 90);
        }
    }

    /// <summary>
    /// Position and scale are local to the parent. Callers pass an unscaled root, never another
    /// part, so sizes are plain units and do not multiply.
    /// </summary>
    private static GameObject Part(Runtime rt, Transform parent, string name, PrimitiveMesh mesh, Vector3 position, Vector3 scale, Vector4 color, bool emissive = false)
    {
        var go = rt.CreateObject(name, parent);
        go.transform.localPosition = position;
        go.transform.localScale = scale;
        go.AddComponent(new MeshRenderer { mesh = mesh, color = color, emissive = emissive });
        return go;
    }

    // ---------------------------------------------------------------- HUD

    private static Text BuildHud(Runtime rt, AudioSource horn)
    {
        var canvas = rt.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();

        var title = Element(rt, canvas.transform, "Title", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0, 80), new Vector2(900, 90));
        title.AddComponent(new Image { sprite = rt.Assets.Get<Sprite>("white"), color = new Vector4(0.05f, 0.07f, 0.1f, 0.55f), cornerRadius = 22f });
        // Anchors from zero to one stretch an element over its parent, and the size is then added
        // to the parent's: zero fills it, while -60 on the horn icon leaves 190 - 60 = 130.
        var titleText = Element(rt, title.transform, "Label", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        titleText.AddComponent(new Text { text = "Railhorn — demo line", fontSize = 48, font = "bold", shadow = true });

        var hornButton = Element(rt, canvas.transform, "HornButton", new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(60, -60), new Vector2(190, 190), pivot: new Vector2(0, 1));
        hornButton.AddComponent(new Image { sprite = rt.Assets.Get<Sprite>("circle"), color = new Vector4(0.1f, 0.12f, 0.16f, 0.7f), outlineWidth = 0f });
        var button = Add(hornButton, new Button { keys = new[] { Key.H, Key.Space, Key.PadX } });
        button.onClick.AddListener(horn.Play);
        var icon = Element(rt, hornButton.transform, "Icon", Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-60, -60));
        // The icon covers much of the button, so it is left out of hit tests and presses reach the
        // button itself.
        icon.AddComponent(new Image { sprite = rt.Assets.Get<Sprite>("icon-horn"), raycastTarget = false });

        // Both pedals hang from the same corner. Down takes 60 to 230 from the edge and this one
        // 270 to 440, leaving a gap of 40; resizing one means moving the other.
        var up = Element(rt, canvas.transform, "Up", new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-60, -270), new Vector2(170, 170), pivot: new Vector2(1, 1));
        up.AddComponent(new Image { sprite = rt.Assets.Get<Sprite>("rounded"), color = new Vector4(0.2f, 0.62f, 0.32f, 0.9f) });
        up.AddComponent(new Button { keys = new[] { Key.W, Key.Up } });
        Element(rt, up.transform, "Icon", Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-50, -50)).AddComponent(new Image { sprite = rt.Assets.Get<Sprite>("icon-up"), raycastTarget = false });
        var down = Element(rt, canvas.transform, "Down", new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-60, -60), new Vector2(170, 170), pivot: new Vector2(1, 1));
        down.AddComponent(new Image { sprite = rt.Assets.Get<Sprite>("rounded"), color = new Vector4(0.75f, 0.22f, 0.18f, 0.9f) });
        down.AddComponent(new Button { keys = new[] { Key.S, Key.Down } });
        Element(rt, down.transform, "Icon", Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-50, -50)).AddComponent(new Image { sprite = rt.Assets.Get<Sprite>("icon-down"), raycastTarget = false });

        var gauge = Element(rt, canvas.transform, "Speed", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -50), new Vector2(420, 110), pivot: new Vector2(0.5f, 1f));
        gauge.AddComponent(new Image { sprite = rt.Assets.Get<Sprite>("white"), color = new Vector4(0.05f, 0.07f, 0.1f, 0.6f), cornerRadius = 30f, outlineWidth = 3f, outlineColor = new Vector4(1, 1, 1, 0.35f) });
        var fill = Element(rt, gauge.transform, "Fill", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -10), new Vector2(-40, 12), pivot: new Vector2(0.5f, 1f));
        fill.AddComponent(new Image { sprite = rt.Assets.Get<Sprite>("white"), color = new Vector4(0.98f, 0.78f, 0.25f, 1f), cornerRadius = 6f, fillAmount = 0.55f });
        var speed = Element(rt, gauge.transform, "Value", Vector2.Zero, Vector2.One, new Vector2(0, -8), Vector2.Zero);
        return Add(speed, new Text { text = "", fontSize = 56, font = "bold", shadow = true });
    }

    /// <summary>
    /// Hands the component back under its own type, so callers can keep it without a cast.
    /// </summary>
    private static T Add<T>(GameObject go, T component) where T : Component => (T)go.AddComponent(component);

    /// <summary>
    /// With no pivot given the element is placed by its centre; those set against an edge or corner
    /// pass a matching pivot, so their offset is the margin.
    /// </summary>
    private static GameObject Element(Runtime rt, Transform parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var go = rt.CreateObject(name, parent);
        go.AddComponent(new RectTransform { anchorMin = anchorMin, anchorMax = anchorMax, anchoredPosition = position, sizeDelta = size, pivot = pivot ?? new Vector2(0.5f, 0.5f) });
        return go;
    }
}
