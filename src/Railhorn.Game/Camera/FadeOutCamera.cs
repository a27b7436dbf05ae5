using System.Numerics;
using Railhorn.Engine.Core;
using Railhorn.Engine.UI;
using Railhorn.Engine.World;

namespace Railhorn.Game.Camera;

/// <summary>
/// Darkens the screen to black and lets it clear again while a stop runs. Everything happens per GUI pass,
/// so a frame with more passes fades further. The opacity is shared by every fade and outlives its scene.
/// </summary>
public class FadeOutCamera : Behaviour
{
    public Texture? fadeTexture;
    public bool fadeIn;
    /// <summary>Opacity of the overlay, 0 clear to 1 black; shared and kept across scene loads.</summary>
    public static float alpha;
    public float fadeDir = -1f;
    public float fadeSpeed = 0.15f;
    public int drawDepth = -1000;
    public AudioClip? fadeOutSound;

    public override void OnGUI()
    {
        float dt = Time.DeltaTime;
        alpha = Math.Clamp(alpha - fadeDir * fadeSpeed * dt, 0f, 1f);
        Draw();

        // the clamp above lands darkening exactly on 1, so an exact test is the turn point
        if (alpha == 1f)
        {
            fadeDir = 1f;
            fadeIn = true;
        }
        else if (!fadeIn)
        {
            return;
        }

        alpha = Math.Clamp(alpha - fadeDir * (fadeSpeed - 0.1f) * dt, 0f, 1f);
        Draw();
    }

    private void Draw()
    {
        var gui = Engine.Gui;
        gui.color = new Vector4(0f, 0f, 0f, alpha);
        gui.depth = drawDepth;
        gui.DrawTexture(new UiRect(0, 0, gui.ScreenWidth, gui.ScreenHeight), fadeTexture);
    }
}
