using System.Numerics;
using Railhorn.Engine.Audio;
using Railhorn.Engine.Core;
using Railhorn.Engine.Gui;
using Railhorn.Engine.Hosting;
using Railhorn.Engine.Input;
using Railhorn.Engine.UI;
using Railhorn.Game.Animals;
using Railhorn.Game.Settings;
using Railhorn.Game.Train;

namespace Railhorn.Game.Hud;

/// <summary>
/// Captions for the sounds that matter, near the bottom centre for a few seconds when the player has them on:
/// "Horn" when the horn sounds, "Animals on the line" when the animal detector's prompt shows, "Level crossing"
/// when the traffic window's sign shows. It only watches those components; they are not touched.
/// </summary>
public sealed class HudCaptions : IOverlay
{
    public const string Horn = "Horn", Animals = "Animals on the line", Crossing = "Level crossing";
    /// <summary>Real seconds a caption stays up.</summary>
    public const float ShowSeconds = 2.5f;
    private const int MaxLines = 3;

    private static readonly Vector4 Panel = new(0.03f, 0.04f, 0.06f, 0.85f);
    private static readonly Vector4 Edge = new(1f, 1f, 1f, 0.5f);

    private readonly GameSettings _settings;
    private Scene? _scene;
    private readonly List<(AudioSource Source, int Plays)> _horns = new();
    private readonly List<(GameObject Sign, bool Shown, string Caption)> _signs = new();
    private readonly string[] _lines = new string[MaxLines];
    private readonly float[] _left = new float[MaxLines];
    private int _count;

    public HudCaptions(GameSettings settings) { _settings = settings; }

    /// <summary>The captions up now, oldest first.</summary>
    public IEnumerable<string> Showing
    {
        get { for (int i = 0; i < _count; i++) yield return _lines[i]; }
    }

    public bool Covering => false;

    public void HandleInput(Runtime runtime, InputState input) { }

    public void Tick(Runtime runtime, float realDelta)
    {
        if (runtime.Scenes.ActiveScene != _scene) Watch(runtime);
        for (int i = _count - 1; i >= 0; i--)
            if ((_left[i] -= realDelta) <= 0f) Drop(i);
        if (!_settings.IsOn(SettingDefs.Captions)) { _count = 0; return; }
        for (int i = 0; i < _horns.Count; i++)
        {
            var (source, plays) = _horns[i];
            if (source.IsDestroyed || source.PlayCount == plays) continue;
            _horns[i] = (source, source.PlayCount);
            Show(Horn);
        }
        for (int i = 0; i < _signs.Count; i++)
        {
            var (sign, shown, caption) = _signs[i];
            // its own switch, not the panel's, so a pause and resume does not caption it again
            bool now = !sign.IsDestroyed && sign.activeSelf;
            if (now == shown) continue;
            _signs[i] = (sign, now, caption);
            if (now) Show(caption);
        }
    }

    private void Watch(Runtime runtime)
    {
        _scene = runtime.Scenes.ActiveScene;
        _horns.Clear();
        _signs.Clear();
        _count = 0;
        var objects = runtime.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (o.GetComponent<PlayHorn>() != null && o.GetComponent<AudioSource>() is { } horn) _horns.Add((horn, horn.PlayCount));
            if (o.GetComponent<goatcollider>() is { Hornimg: { } prompt }) _signs.Add((prompt, prompt.activeSelf, Animals));
            if (o.GetComponent<IntroEngineCarriage>() is { stopTraffic: { } sign }) _signs.Add((sign, sign.activeSelf, Crossing));
        }
    }

    private void Show(string caption)
    {
        for (int i = 0; i < _count; i++) if (_lines[i] == caption) Drop(i);
        if (_count == MaxLines) Drop(0);
        _lines[_count] = caption;
        _left[_count] = ShowSeconds;
        _count++;
    }

    private void Drop(int i)
    {
        for (int j = i; j < _count - 1; j++) { _lines[j] = _lines[j + 1]; _left[j] = _left[j + 1]; }
        _count--;
    }

    public void Draw(Runtime runtime, List<GuiCommand> into)
    {
        if (_count == 0 || runtime.IsSuspended) return;
        int w = runtime.ScreenWidth, h = runtime.ScreenHeight;
        // the canvases' scale with the player's interface scale, from the 1920×1080 reference
        float s = MathF.Sqrt(w / 1920f * (h / 1080f)) * runtime.Ui.UiScale;
        float lineH = 58 * s, size = 30 * s;
        // level with the bottom row of chips, between them and below the train of the chase view; above the
        // speedometer of the touch layout
        float bottom = h - (_settings.IsOn(SettingDefs.TouchLayout) ? 236 : 32) * s;
        for (int i = _count - 1; i >= 0; i--)
        {
            float width = (_lines[i].Length * 30 * 0.6f + 64) * s;
            var r = new UiRect((w - width) / 2, bottom - lineH, width, lineH);
            SettingsScreen.Rect(into, r, Edge, 16 * s);
            SettingsScreen.Rect(into, new UiRect(r.X + 2, r.Y + 2, r.Width - 4, r.Height - 4), Panel, 14 * s);
            SettingsScreen.Label(into, r, _lines[i], size, Vector4.One, left: false);
            bottom -= lineH + 10 * s;
        }
    }
}
