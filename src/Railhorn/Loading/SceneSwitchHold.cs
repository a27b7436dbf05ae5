using System.Diagnostics;
using Railhorn.Engine.Hosting;
using Railhorn.Desktop.Rendering.World;
using Raylib_cs;

namespace Railhorn.Desktop.Loading;

/// <summary>
/// Keeps the last picture of a scene on screen while the next scene is made and its meshes are built, instead
/// of one frame that stalls on them: when a frame ends with a load asked for, its picture is kept; the next
/// frame makes the new scene without drawing it, one slice of the frame per present (see
/// <see cref="Runtime.FrameSlice"/>), and the kept picture stays up (the game held still, as during any load)
/// until the meshes are built and uploaded, then the new scene draws from its first frame on. Never longer than
/// <see cref="MaxHoldSeconds"/>, after which the first frame waits for what is left.
/// </summary>
public sealed class SceneSwitchHold : IDisposable
{
    public const double MaxHoldSeconds = 1.5;

    private enum State { Idle, Kept, Making, Waiting }

    /// <summary>How long a held present runs the new scene's starts before it shows, the rest left for the next.</summary>
    public const double StartsMsPerFrame = 8;

    /// <summary>How long a held frame spends uploading the new scene's meshes, so its first drawn frame only draws them.</summary>
    public const double UploadMsPerFrame = 8;

    private readonly MeshPreparer _meshes;
    private readonly MeshCache? _uploads;
    private State _state;
    private Texture2D _picture;
    private long _since;

    /// <param name="uploads">Where the held frames upload the meshes built for the new scene; without it its first drawn frame does.</param>
    public SceneSwitchHold(MeshPreparer meshes, MeshCache? uploads = null)
    {
        _meshes = meshes;
        _uploads = uploads;
    }

    /// <summary>Off where every run must show the same frames (fixed-step captures): a hold lasts as long as the machine takes.</summary>
    public bool Enabled { get; init; } = true;

    /// <summary>
    /// The coming present runs the next slice of the frame that makes the new scene, without drawing it, and
    /// shows the kept picture; no input is fed until that frame is done.
    /// </summary>
    public bool LoadsUnseen => _state is State.Kept or State.Making;

    /// <summary>Runs the next slice of the unseen frame; when it is done the hold waits for the meshes.</summary>
    public void RunSlice(Runtime runtime, float dt)
    {
        _state = runtime.FrameSlice(dt, renderer: null, StartsMsPerFrame) ? State.Waiting : State.Making;
    }

    /// <summary>The coming frame only shows the kept picture: the new scene's meshes are still being built.</summary>
    public bool Waits
    {
        get
        {
            if (_state != State.Waiting) return false;
            bool done = _uploads != null ? _meshes.Upload(_uploads, UploadMsPerFrame) : _meshes.Ready;
            if (done || Stopwatch.GetElapsedTime(_since).TotalSeconds > MaxHoldSeconds)
            {
                Release();
                return false;
            }
            return true;
        }
    }

    /// <summary>Call when a frame has been drawn, before it is presented; keeps it when a load is coming.</summary>
    public void FrameDrawn(Runtime runtime)
    {
        if (!Enabled || _state != State.Idle || !runtime.Scenes.LoadPending) return;
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        _picture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        if (_picture.Id == 0) return;
        Raylib.SetTextureFilter(_picture, TextureFilter.Bilinear);
        _state = State.Kept;
        _since = Stopwatch.GetTimestamp();
    }

    /// <summary>Draws the kept picture over the window.</summary>
    public void DrawKept(int width, int height)
    {
        Raylib.ClearBackground(Color.Black);
        var source = new Rectangle(0, 0, _picture.Width, _picture.Height);
        Raylib.DrawTexturePro(_picture, source, new Rectangle(0, 0, width, height), System.Numerics.Vector2.Zero, 0f, Color.White);
    }

    private void Release()
    {
        if (_picture.Id != 0) Raylib.UnloadTexture(_picture);
        _picture = default;
        _state = State.Idle;
    }

    public void Dispose() => Release();
}
