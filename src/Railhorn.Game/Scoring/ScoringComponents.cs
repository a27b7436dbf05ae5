/*
 * Adds the scoring namespace's Behaviour types to the registry passed in, with one call for each
 * type.
 */
using Railhorn.Engine.Content;

namespace Railhorn.Game.Scoring;

internal static class ScoringComponents
{
    public static void Register(ComponentRegistry r)
    {
        r.Add<StopMark>();
        r.Add<StopJudge>();
        r.Add<RunResults>();
        r.Add<FailureReason>();
        r.Add<HazardWitness>();
        r.Add<MedalBadge>();
        r.Add<PreviewBest>();
    }
}
