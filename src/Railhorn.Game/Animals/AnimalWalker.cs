using System.Collections;
using System.Numerics;
using Railhorn.Engine.Animation;
using Railhorn.Engine.Core;
using Railhorn.Engine.Timing;
using Railhorn.Engine.World;
using Railhorn.Game.Level;

namespace Railhorn.Game.Animals;

/// <summary>
/// What the four animal walkers share. An animal stands on the terrain until the horn sets <see cref="starttar"/>;
/// it then walks to <see cref="starttarget"/> and from there loops target2, target3, target4, starttarget for the
/// rest of the level, pausing at each point. Each walker class has its own registered instance and pauses.
/// </summary>
public abstract class AnimalWalker : Behaviour
{
    /// <summary>Within this distance a point counts as reached; at exactly this distance neither walks nor arrives.</summary>
    public const float ArrivalDistance = 3f;

    /// <summary>Seconds of game time waited at each point: start leg, then target2, target3, target4, starttarget.</summary>
    public readonly record struct Pauses(float First, float Second, float Third, float Fourth, float Fifth);

    public float moveSpeed = 3f;
    public float rotationSpeed = 3f;
    public Transform? starttarget;
    public Transform? target2;
    public Transform? target3;
    public Transform? target4;
    public Transform? myTransform;
    public Transform? player;
    public float distance;
    public bool starttar;
    /// <summary>The loop leg: 1 to target2, 2 to target3, 3 to target4, 4 back to starttarget; anything else, none.</summary>
    public float number;
    public string transformname = "";
    public bool death;
    public bool animstate = true;
    public AudioClip? deathsound;
    public GamePlayManager? levelfailed1;

    /// <summary>This class's waits at the points of its route.</summary>
    public abstract Pauses PauseTable { get; }

    /// <summary>Stores this walker as its class's registered instance.</summary>
    protected abstract void Register();

    /// <summary>Extra work of a class on every frame of the start leg.</summary>
    protected virtual void OnStartLegFrame() { }

    public override void Start()
    {
        Register();
        death = false;
        animstate = true;
        myTransform = transform;
        transformname = name;
    }

    public override void Update()
    {
        var self = myTransform!;

        // feet stay on the ground even when frozen
        var p = self.position;
        float h = Engine.World.ActiveTerrain!.SampleHeight(p);
        self.position = new Vector3(p.X, h, p.Z);

        if (levelfailed1!.isLevelFailed || death) return;

        var pauses = PauseTable;
        if (starttar)
        {
            OnStartLegFrame();
            distance = Vector3.Distance(self.position, starttarget!.position);
            if (distance > ArrivalDistance)
            {
                PlayClip("walk");
                SteerAndStep(starttarget);
            }
            if (distance < ArrivalDistance)
            {
                PlayClip("angry1");
                starttar = false;
                StartCoroutine(Waitone(pauses.First));
            }
        }

        // a leg changes nothing on arrival, so a copy of its timed step starts on every frame it is within reach
        if (number == 1f) { if (CycleLeg(target2!)) StartCoroutine(Waittwo(pauses.Second)); }
        else if (number == 2f) { if (CycleLeg(target3!)) StartCoroutine(Waitthree(pauses.Third)); }
        else if (number == 3f) { if (CycleLeg(target4!)) StartCoroutine(Waitfour(pauses.Fourth)); }
        else if (number == 4f) { if (CycleLeg(starttarget!)) StartCoroutine(Waitone(pauses.Fifth)); }
    }

    /// <summary>Walks toward the leg's target; true when it is within reach this frame.</summary>
    private bool CycleLeg(Transform target)
    {
        distance = Vector3.Distance(myTransform!.position, target.position);
        if (distance > ArrivalDistance)
        {
            PlayClip("walk");
            SteerAndStep(target);
        }
        if (distance < ArrivalDistance)
        {
            PlayClip("angry1");
            return true;
        }
        return false;
    }

    private void PlayClip(string clip) => GetComponent<AnimationPlayer>()!.Play(clip);

    /// <summary>Turns part of the way toward the target on the ground plane, then steps along the new facing.</summary>
    private void SteerAndStep(Transform target)
    {
        var self = myTransform!;
        float dt = Time.DeltaTime;
        var dir = target.position - self.position;
        dir.Y = 0f;
        var look = MathX.LookRotation(dir, Vector3.UnitY);
        self.rotation = MathX.Slerp(self.rotation, look, rotationSpeed * dt);
        self.position += self.forward * (moveSpeed * dt);
    }

    public IEnumerator Waitone(float waitTime)
    {
        yield return new WaitForSeconds(waitTime);
        number = 1f;
    }

    public IEnumerator Waittwo(float waitTime)
    {
        yield return new WaitForSeconds(waitTime);
        number = 2f;
    }

    public IEnumerator Waitthree(float waitTime)
    {
        yield return new WaitForSeconds(waitTime);
        number = 3f;
    }

    public IEnumerator Waitfour(float waitTime)
    {
        yield return new WaitForSeconds(waitTime);
        number = 4f;
    }
}
