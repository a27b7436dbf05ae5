using Railhorn.Engine.Core;
using Railhorn.Engine.Hosting;
using Railhorn.Engine.Input;
using Railhorn.Engine.UI;
using Railhorn.Game.Replay;
using Railhorn.Game.Tests.Hud;
using Railhorn.Game.Tests.Levels;

namespace Railhorn.Game.Tests.Menus;

/// <summary>The level's panels by keys alone: the focus lands on one of their buttons and the arrows reach them all.</summary>
public class PanelFocusTests
{
    // enough turns of every direction to visit each button of a panel of a few rows and columns
    private static readonly Key[] Walk =
    [
        Key.Right, Key.Right, Key.Right, Key.Right, Key.Down, Key.Down, Key.Down, Key.Left, Key.Left, Key.Left, Key.Left,
        Key.Up, Key.Up, Key.Up, Key.Down, Key.Right, Key.Down, Key.Right, Key.Up, Key.Left, Key.Up, Key.Left, Key.Down, Key.Left,
    ];

    private static HashSet<string> Reached(HeadlessHost host)
    {
        var seen = new HashSet<string>();
        foreach (var k in Walk)
        {
            if (host.Runtime.Ui.Focus.Focused is { } f) seen.Add(ScreenSlots.PathOf(f));
            host.Tap(k);
            host.Frames();
        }
        return seen;
    }

    private static HashSet<string> ButtonsOf(GameObject panel)
    {
        var all = new HashSet<string>();
        void Add(GameObject go)
        {
            if (!go.activeInHierarchy) return;
            if (go.GetComponent<Button>() != null) all.Add(ScreenSlots.PathOf(go));
            for (int i = 0; i < go.transform.childCount; i++) Add(go.transform.GetChild(i).gameObject);
        }
        Add(panel);
        return all;
    }

    [Fact]
    public void Every_button_of_the_briefing_pause_results_and_failed_panels_is_reached_by_the_arrows()
    {
        var run = LevelRun.Start("level1", 1, driver: null);
        var host = run.Host;
        host.Frames(15); // the focus looks for buttons a few times a second while no key moves it
        var briefing = run.Find("Hud/LevelDescription");
        Assert.Equal(ButtonsOf(briefing), Reached(host));
        host.Tap(Key.Enter);
        host.Seconds(2f);

        run.Find("Hud/Controls").SetActive(false);
        string[][] panels =
            [["Hud/PauseDialog"], ["Hud/LevelComplete", "Hud/LevelComplete/Panel/WatchReplay"], ["Hud/LevelFailed", "Hud/LevelFailed/WatchReplay"]];
        foreach (var panel in panels)
        {
            foreach (var path in panel)
            {
                // shown as it is when a recorder runs
                if (run.Find(path).GetComponent<WatchReplay>() is { } watch) watch.enabled = false;
                run.Find(path).SetActive(true);
            }
            host.Frames(15);
            var buttons = ButtonsOf(run.Find(panel[0]));
            Assert.True(buttons.Count >= 2, panel[0]);
            Assert.Equal(buttons, Reached(host));
            run.Find(panel[0]).SetActive(false);
        }
    }
}
