using Railhorn.Engine.Core;
using Railhorn.Engine.UI;

namespace Railhorn.Game.Menus;

/// <summary>Fills an image from empty to full over <see cref="duration"/> seconds of game time while shown.</summary>
public class LoadingBar : Behaviour
{
    public Image? bar;
    public float duration = 4f;

    private float _elapsed;

    public override void OnEnable()
    {
        _elapsed = 0f;
        if (bar != null) bar.fillAmount = 0f;
    }

    public override void Update()
    {
        _elapsed += Time.DeltaTime;
        bar!.fillAmount = duration > 0f ? Math.Clamp(_elapsed / duration, 0f, 1f) : 1f;
    }
}
