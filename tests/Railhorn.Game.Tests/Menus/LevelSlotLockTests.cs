using Railhorn.Engine.Content;
using Railhorn.Engine.Hosting;
using Railhorn.Engine.UI;
using Railhorn.Game.Level;

namespace Railhorn.Game.Tests.Menus;

/// <summary>A locked level still shows its number: the lock sits beside it, and the dimming is drawn under it.</summary>
public class LevelSlotLockTests
{
    [Theory]
    [InlineData(PrefKeys.ModePassenger, "PassengerPanel", new[] { 2, 3, 4, 5 })]
    [InlineData(PrefKeys.ModeCargo, "CargoPanel", new[] { 7, 8, 9, 10 })]
    public void The_lock_of_a_locked_level_never_covers_its_number(string mode, string panel, int[] locked)
    {
        // the real scene and its slot prefab
        ClassWideState.Reset();
        var host = new HeadlessHost(new FileSceneSource(Levels.LevelRun.Root, GameComponents.CreateRegistry()));
        host.Prefs.SetString(PrefKeys.Mode, mode);
        host.Load(SceneNames.LevelSelection);
        host.Frames(2);
        foreach (int level in locked)
        {
            var slot = host.Find($"Canvas/{panel}/Slot{level}");
            var lockObject = slot.transform.Find("Lock")!.gameObject;
            var number = slot.transform.Find("Number")!.gameObject;
            Assert.True(lockObject.activeInHierarchy, $"level {level} shows no lock");
            // children draw in order: the veil goes down before the number
            Assert.True(Index(slot.transform, "Lock") < Index(slot.transform, "Number"), $"the lock of level {level} is drawn over its number");

            var slotRect = host.Runtime.Ui.RectOf(slot)!.Value;
            float scale = slotRect.Width / 236f;
            var numberRect = host.Runtime.Ui.RectOf(number)!.Value;
            var text = number.GetComponent<Text>()!;
            // the digits' ink: about 0.62 of the font size wide each and 0.75 of it tall, centred in the text's box
            float inkW = 0.62f * text.fontSize * scale * text.text.Length, inkH = 0.75f * text.fontSize * scale;
            var ink = new UiRect(numberRect.X + (numberRect.Width - inkW) / 2f, numberRect.Y + (numberRect.Height - inkH) / 2f, inkW, inkH);
            var badge = host.Runtime.Ui.RectOf(lockObject.transform.Find("Badge")!.gameObject)!.Value;
            Assert.False(Overlap(ink, badge), $"the lock of level {level} at {badge} covers its number at {ink}");
            Assert.True(Inside(badge, slotRect), $"the lock of level {level} is off its tile");
        }
    }

    private static int Index(Engine.Core.Transform parent, string child)
    {
        for (int i = 0; i < parent.childCount; i++) if (parent.GetChild(i).name == child) return i;
        return -1;
    }

    private static bool Overlap(UiRect a, UiRect b) => a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    private static bool Inside(UiRect inner, UiRect outer) =>
        inner.X >= outer.X && inner.Y >= outer.Y && inner.X + inner.Width <= outer.X + outer.Width && inner.Y + inner.Height <= outer.Y + outer.Height;
}
