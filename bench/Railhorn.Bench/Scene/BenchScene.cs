/*
 * Builds the fixed load that the headless benchmark measures. Build fills a runtime with spinning
 * props, trigger zones, shuttling trains, a canvas of buttons and a GUI behaviour, deriving layout
 * and speeds from loop indexes so that each build starts alike. The benchmark then finds buttons
 * by the names given here and presses the keys from ShortcutOf. Afterwards it reads Clicks and the
 * components' counters to check that the work really ran.
 */
using System.Numerics;
using Railhorn.Engine.Core;
using Railhorn.Engine.Hosting;
using Railhorn.Engine.Physics;
using Railhorn.Engine.UI;
using Railhorn.Engine.World;

namespace Railhorn.Bench.Scene;

/// <summary>The measured scene, built in code so the benchmark measures the engine and nothing else.</summary>
public static class BenchScene
{
    /// <summary>
    /// Invokers and Waiters are taken from these props, so their sum must not exceed this: 0 to 99
    /// invoke, 100 to 299 wait, the rest only spin.
    /// </summary>
    public const int Objects = 1000;
    public const int Invokers = 100;
    public const int Waiters = 200;
    public const int Zones = 20;
    public const int Trains = 10;
    /// <summary>
    /// The benchmark looks up Button2 and Button3 by name, so fewer than four would break it.
    /// </summary>
    public const int Buttons = 5;

    /// <summary>Clicks of every canvas button so far, by pointer or key.</summary>
    public static long Clicks;

    public static Railhorn.Engine.Input.Key ShortcutOf(int button) => Railhorn.Engine.Input.Key.Digit1 + button;

    /// <summary>
    /// The delays in this text are typed by hand; change them together with Build and Invoker.
    /// </summary>
    public static string Describe() =>
        $"{Objects} objects with an updating behaviour; {Invokers} of them queue a named request every frame (0.5 s); " +
        $"{Waiters} run a timed step looping on a cached wait (0.1 to 0.4 s); {Trains} bodies shuttle through {Zones} trigger zones " +
        $"(some brush past each other: collisions); a canvas with {Buttons} buttons with key shortcuts under a resting pointer, " +
        "one key held throughout, a key tap and a pointer click every 30 frames; one GUI behaviour drawing three items";

    public static void Build(Runtime rt)
    {
        var scenery = rt.CreateObject("Scenery");
        for (int i = 0; i < Objects; i++)
        {
            var go = rt.CreateObject($"Prop{i}", scenery.transform);
            // Rows of 40, 3 units apart; the integer division picks the row, so prop 85 stands at
            // x 15, z 6.
            go.transform.localPosition = new Vector3(i % 40 * 3f, 0, i / 40 * 3f);
            go.AddComponent<MeshRenderer>();
            go.AddComponent(new Spinner { degreesPerSecond = 10 + i % 50, phase = i * 0.01f });
            if (i < Invokers) go.AddComponent<Invoker>();
            if (i >= Invokers && i < Invokers + Waiters) go.AddComponent(new Waiter { seconds = 0.1f + i % 7 * 0.05f });
        }

        for (int i = 0; i < Zones; i++)
        {
            var zone = rt.CreateObject($"Zone{i}");
            // Centres run from z -57 to 57, inside the shuttles' default turning points at 60
            // either way.
            zone.transform.localPosition = new Vector3(0, 0, -57 + i * 6f);
            var box = zone.AddComponent<BoxCollider>();
            box.isTrigger = true;
            box.size = new Vector3(40, 4, 2);
            zone.AddComponent<ZoneCounter>();
        }

        for (int i = 0; i < Trains; i++)
        {
            var train = rt.CreateObject($"Train{i}");
            train.tag = "train";
            // Starting x stays between -15 and 14.7, within the zones' 40-unit width, and Shuttle
            // moves along world Z, so the rotation below never steers a train out.
            train.transform.localPosition = new Vector3(-15 + i * 3.3f, 0, -60 + i * 11f);
            train.transform.localRotation = MathX.Euler(0, 5 * i, 0);
            train.AddComponent<Body>();
            train.AddComponent<BoxCollider>().size = new Vector3(1.5f, 2, 4);
            train.AddComponent(new Shuttle { speed = 12 + i });
            var cab = rt.CreateObject("Cab", train.transform);
            cab.transform.localPosition = new Vector3(0, 1, 2);
            cab.tag = "train";
            cab.AddComponent<SphereCollider>().radius = 0.8f;
        }

        var canvas = rt.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        for (int i = 0; i < Buttons; i++)
        {
            var b = rt.CreateObject($"Button{i}", canvas.transform);
            var r = b.AddComponent<RectTransform>();
            r.anchorMin = r.anchorMax = new Vector2(1, 1);
            r.pivot = new Vector2(1, 1);
            // Offsets count from the canvas's top right corner: 200 wide plus a gap of 20, so
            // Button2 sits at x -480.
            r.anchoredPosition = new Vector2(-40 - i * 220, -40);
            r.sizeDelta = new Vector2(200, 200);
            b.AddComponent<Image>().sprite = rt.Assets.Get<Sprite>("button");
            var button = b.AddComponent<Button>();
            button.keys = new[] { ShortcutOf(i) };
            button.onClick.AddListener(() => Clicks++);
            var label = rt.CreateObject("Label", b.transform);
            var lr = label.AddComponent<RectTransform>();
            lr.anchorMin = Vector2.Zero;
            lr.anchorMax = Vector2.One;
            lr.sizeDelta = Vector2.Zero;
            label.AddComponent<Text>().text = $"B{i}";
        }

        rt.CreateObject("Hud").AddComponent(new HudGui { picture = rt.Assets.Get<Texture>("banner") });
    }
}
