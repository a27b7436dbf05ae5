using System.Numerics;
using Railhorn.Engine.Audio;
using Railhorn.Engine.Core;

namespace Railhorn.Game.Track;

/// <summary>
/// A crane load that rises while the train is at a cargo stop and is then removed. One pair of requests per
/// frame of the cargo flag: it rises from 3 s after the flag is first seen and goes 8 s after. A looping sound
/// on the load, if the scene gives it one, runs while it rises.
/// </summary>
public class Crane : Behaviour
{
    private bool _liftedThisFrame;
    private AudioSource? _hoist;

    public override void Start() => _hoist = GetComponent<AudioSource>();

    public override void Update()
    {
        if (!CargoPoint.isTrigger) return;
        Invoke(nameof(Lift), 3f);
        Invoke(nameof(DestroyGameObject), 8f);
    }

    public void Lift()
    {
        transform.Translate(Vector3.UnitY * (1.3f * Time.DeltaTime));
        _liftedThisFrame = true;
        if (_hoist is { isPlaying: false } hoist) hoist.Play();
    }

    // the lifts of a frame come due before this step: a frame without one means the hoist has stopped
    public override void LateUpdate()
    {
        if (!_liftedThisFrame && _hoist is { isPlaying: true } hoist) hoist.Stop();
        _liftedThisFrame = false;
    }

    public void DestroyGameObject()
    {
        Destroy(gameObject);
    }
}
