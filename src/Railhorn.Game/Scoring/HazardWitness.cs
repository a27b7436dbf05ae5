using Railhorn.Engine.Core;
using Railhorn.Engine.Physics;

namespace Railhorn.Game.Scoring;

/// <summary>
/// Rides on a hazard's object beside the component that fails the level, and sees the same contact with the
/// same test that component makes, so the level knows which hazard it was. It changes nothing itself.
/// </summary>
public class HazardWitness : Behaviour
{
    public FailureCause cause;
    /// <summary>The tag the hazard reacts to; empty for a solid collision with anything.</summary>
    public string reactsTo = "";
    public FailureReason? reason;

    public override void OnTriggerEnter(Collider other)
    {
        if (reactsTo.Length > 0 && other.tag == reactsTo) reason?.Witnessed(cause);
    }

    public override void OnCollisionEnter(Collision collision)
    {
        if (reactsTo.Length == 0) reason?.Witnessed(cause);
    }
}
