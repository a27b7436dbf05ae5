/*
 * Tells the component registry, for engine and game components alike, which scene numbers must lie
 * within limits, which references must be given, and which fields are exempt and for what reason.
 * Register hands all of this to the registry's Requirements in three chained blocks: numbers
 * first, then references used without a null test, then references that may be missing. Walker
 * sits between the first two and adds the numeric entries that the walking animals share. The
 * class keeps no state and compares no value itself; it only passes on limits, reasons and names.
 * Fields are named by string, so renaming one in a component needs the same change here, and the
 * compiler will not point it out.
 */
using Railhorn.Engine.Content;

namespace Railhorn.Game;

/// <summary>
/// The numbers a scene may give the components that do not check their own (<see cref="ICheckedValues"/>),
/// and the references each one may leave out, with why. Ranges are wide: every scene we ship sits well
/// inside them, and a hostile one cannot make a component build, spawn or wait without end. A field listed
/// as free says why its value cannot harm. Kept here, beside <see cref="RequiredReferences"/>, not in the
/// components; the registry test fails for a number or a reference that is in neither.
/// </summary>
public static class FieldBounds
{
    /// <summary>
    /// Holds only while the component keeps its null tests. BriefingClock, for instance, leaves
    /// LateUpdate at once unless both text and timer are set, so either may be missing. Code that
    /// starts using such a reference without a test breaks this reason, and the field then belongs
    /// in the Fields block below.
    /// </summary>
    private const string Tested = "tested for null before each use";
    /// <summary>
    /// Differs from Tested in that the component fills the reference itself, so a scene that leaves
    /// it out loses nothing. BindingText.label also has a fallback, its own object's Text, but is
    /// listed under Tested: that lookup can find nothing, and Refresh then returns on the null.
    /// </summary>
    private const string FoundInCode = "the component finds it for itself at start";
    /// <summary>
    /// Used for numbers such as levelReward and for references such as nextPoint. The reason lapses
    /// as soon as code reads the field: a number then needs a range or another reason, and a
    /// reference needs a null test or a place among the required ones.
    /// </summary>
    private const string Unread = "carried for the scene; nothing reads it";
    /// <summary>
    /// Rests on the order of steps inside the component: the write comes first, so whatever the
    /// scene gave is overwritten before it can count. Moving a read ahead of that write would let
    /// the scene's value through with no limit on it.
    /// </summary>
    private const string State = "running state the component sets before it reads it";
    /// <summary>
    /// Suits a number that picks a case, such as TrainFollowCamera's view, where an unmatched value
    /// has no effect. A field that comes to be used as an index, a loop count or a factor no longer
    /// fits this reason and needs a range.
    /// </summary>
    private const string Selector = "compared for equality only; any other value selects nothing";

    // seconds, world units and speeds no level comes near
    private const double Long = 100_000, Far = 100_000, Fast = 1_000;

    /// <summary>
    /// Adds to the registry it is given and returns nothing; CreateRegistry calls it last, after
    /// the component folders. One type may appear in several blocks, since its numbers and its
    /// references are declared apart: YardClearView has ranges in the first and its target in the
    /// last. For a new field, a number goes to Range, or to Free if a reason truly holds. A
    /// reference goes to Fields or Entries when the code uses it untested, otherwise to Free with
    /// its reason.
    /// </summary>
    public static void Register(ComponentRegistry r)
    {
        // Each Range gives the lowest and highest value, then the fields that share them, so a
        // type is repeated where its fields need different limits. A lower limit above zero
        // protects a divisor or a projection: the canvas reference size starts at 1, and a field
        // of view stays under 180 degrees, where the tangent of its half angle has no finite
        // value. Upper limits hold down work: a terrain resolution of 1025 already means 1025 ×
        // 1025 = 1,050,625 heights. Ranges such as -Fast to Fast are signed because the direction
        // may be reversed.
        r.Requirements
            // the engine's own
            .Range<Railhorn.Engine.Animation.AnimationPlayer>(-100, 100, "speed")
            .Range<Railhorn.Engine.Audio.AudioSource>(0, 1, "volume")
            .Range<Railhorn.Engine.Audio.AudioSource>(-10, 10, "pitch")
            .Range<Railhorn.Engine.Physics.SphereCollider>(0, Far, "radius")
            .Range<Railhorn.Engine.UI.Canvas>(-32768, 32767, "sortOrder")
            // the canvas scales by the screen over these
            .Range<Railhorn.Engine.UI.Canvas>(1, Far, "referenceWidth", "referenceHeight")
            .Range<Railhorn.Engine.UI.Image>(0, 10_000, "cornerRadius", "outlineWidth")
            .Range<Railhorn.Engine.UI.Image>(0, 1, "fillAmount")
            // a glyph atlas is made for each size
            .Range<Railhorn.Engine.UI.Text>(0, 1_000, "fontSize")
            .Range<Railhorn.Engine.World.Camera>(1, 179, "fieldOfView")
            .Range<Railhorn.Engine.World.Camera>(0.0001, 1_000_000, "nearClip", "farClip")
            .Range<Railhorn.Engine.World.Camera>(-1_000, 1_000, "depth")
            .Range<Railhorn.Engine.World.Environment>(0, 10, "fogDensity")
            .Range<Railhorn.Engine.World.Light>(0, 1_000, "intensity")
            .Range<Railhorn.Engine.World.Light>(0, Far, "range")
            .Range<Railhorn.Engine.World.Terrain>(0, Far, "size")
            // the grid is resolution² heights
            .Range<Railhorn.Engine.World.Terrain>(2, 1025, "resolution")
            .Range<Railhorn.Engine.World.Terrain>(-Far, Far, "heights")
            .Free<Railhorn.Engine.World.Terrain>("a change counter the renderer compares for equality", "version")
            // the game's
            .Range<Ads.AdDemoSettings>(0, 3_600, "loadLatency", "fullScreenCapSeconds", "rewardedSeconds")
            .Range<Autoplay.AutoDriver>(0, Long, "readingTime")
            .Range<Camera.ChangeLight>(-Fast, Fast, "speed")
            .Free<Camera.ChangeLight>(Selector, "CurrentRotationx")
            .Free<Camera.CameraChange>("the view step last taken; each step sets it", "cameraChangeCount")
            .Range<Camera.FadeOutCamera>(-1, 1, "fadeDir")
            .Range<Camera.FadeOutCamera>(0, Fast, "fadeSpeed")
            .Free<Camera.FadeOutCamera>("a drawing depth only", "drawDepth")
            .Range<Camera.OpeningShotPath>(0, Long, "duration")
            .Range<Camera.YardClearView>(0, Far, "nearYard", "clearance")
            .Range<Camera.YardClearView>(0, 100, "sharpness", "stoppingSpeed")
            .Range<Camera.YardClearView>(0.1, 10, "aspect")
            .Range<Hud.StopGradePopup>(0, Long, "showFor")
            .Range<Hud.TrackStrip>(0, Far, "warnMetres")
            .Range<Layout.TunnelBore>(0, 10_000, "length", "halfWidth", "wallHeight", "crown", "floor", "ring", "roughness")
            .Free<Layout.TunnelBore>("a seed: any value makes a bore", "seed")
            .Free<Level.GamePlayManager>(Unread, "levelReward", "objectsDropped")
            // a time limit of 0 or less fails the level at once, as it should
            .Range<Level.Timer>(-Long, Long, "gameTime")
            .Free<Level.Timer>(State, "elapsed", "t", "RemainingTime")
            .Range<Look.CabDesk>(-10_000, 10_000, "needleZero", "needlePerUnit", "dialEnd", "leverThrow", "pullDrop")
            .Range<Look.CabDesk>(0, Fast, "leverSpeed")
            .Range<Look.CraneHandoff>(0, Far, "reach", "hangHeight", "lower")
            .Range<Look.CraneHandoff>(-Far, Far, "dropAcross", "dropHeight")
            .Range<Look.CraneHandoff>(0, Far, "liftHeight")
            .Range<Look.CraneHandoff>(0, 60, "setDownBy", "shortestCarry")
            .Free<Look.CraneHandoff>(Tested, "trolley")
            .Range<Look.CrossingBarrier>(-360, 360, "downAngles")
            .Range<Look.CrossingBarrier>(0, 60, "seconds")
            .Entries<Look.CrossingBarrier>("cars", "booms")
            .Range<Look.LevelLighting>(0, 10, "daylight", "fogDensity")
            .Range<Look.TunnelShade>(0, 10_000, "length", "halfWidth", "height", "fade")
            .Range<Look.TunnelShade>(0, 1, "darkness")
            .Range<Menus.LoadingBar>(0, Long, "duration")
            .Free<Menus.levelSelection>(Unread, "Levelcout")
            .Range<Replay.GhostRun>(-Long, Long, "delta")
            .Range<Scoring.StopMark>(-Far, Far, "restOffset")
            .Range<Scoring.StopMark>(0, 100_000, "boarded")
            .Range<Scoring.StopMark>(-Fast, Fast, "arrivalSpeed")
            .Range<Scoring.StopMark>(0, 10_000, "order")
            .Free<Settings.SettingsOpener>(Selector, "section")
            .Range<Track.ExplosionEffect>(0, Long, "duration")
            .Range<Track.ExplosionEffect>(0, Far, "size")
            .Free<Train.IntroEngineCarriage>("set to 0 at scene start", "WPindexPointer")
            .Free<Train.IntroEngineCarriage>(State, "elapsedTime")
            .Range<Train.IntroEngineCarriage>(-Fast, Fast, "rotationDamping")
            .Range<Train.Trainpath2>(0, 100_000, "WPindexPointer")
            .Free<Train.Trainpath2>(State, "elapsedTime")
            .Range<Train.Trainpath2>(-Fast, Fast, "rotationDamping")
            .Free<Train.SpeedOMeter>(State, "sp", "Trainspeed")
            .Range<Train.TrainController>(-Fast, Fast, "speed")
            .Free<Train.TrainUiController>(State, "speed")
            .Free<Train.TrainFollowCamera>(Selector, "view")
            .Range<Train.TrainFollowCamera>(-Far, Far, "distance", "height", "lookAhead", "lookHeight")
            .Range<Train.TrainFollowCamera>(0, Fast, "followSharpness");
        // Walker takes the requirements as an argument and is not a link in the chain, so the
        // chain ends above and begins again below. It is called with each concrete animal type,
        // because the entries are recorded under the type argument; a further AnimalWalker
        // subclass needs its own call. The references of these types are not covered here and are
        // listed separately in the blocks below.
        Walker<Animals.goat>(r.Requirements);
        Walker<Animals.goat3>(r.Requirements);
        Walker<Animals.Goat4>(r.Requirements);
        Walker<Animals.BoarController_Walk>(r.Requirements);

        // used without a test for null: a scene must give them
        r.Requirements
            .Fields<Ads.AdTestButtons>("statusText")
            .Fields<Animals.BoarController_Walk>("starttarget", "target2", "target3", "target4")
            .Fields<Animals.Goat4>("starttarget", "target2", "target3", "target4")
            .Fields<Animals.GoatCollision>("gameManager", "crashImage")
            .Fields<Animals.goat>("starttarget", "target2", "target3", "target4")
            .Fields<Animals.goat3>("starttarget", "target2", "target3", "target4")
            .Fields<Animals.goatcollider>("Hornimg", "col")
            .Fields<Audio.audio>("soundButton", "musicButton", "MusicAudio", "SoundAudio")
            .Fields<Camera.AnimatedCamera>("GamePlayCanvas", "timer", "Traincamera")
            .Fields<Camera.CameraChange>("TopCamera", "LeftCamera", "RightCamera", "InnerCamera", "trainInterior", "frontcam")
            .Fields<Hud.TrackStrip>("nextLabel", "nextName", "nextDistance")
            .Entries<Hud.TrackStrip>("laterLabels", "laterDistances")
            .Fields<Level.GamePlayManager>("gamePlayCanvas", "pauseDialog", "levelCompletePanel", "levelFailedPanel", "levelDescriptionPanel")
            .Fields<Level.Timer>("mins", "secs", "MilliSecs", "gameManager")
            .Entries<Look.CabDesk>("hideOutside")
            .Entries<Look.CraneHandoff>("container", "hook", "cables")
            .Fields<Look.EndShot>("complete", "failed")
            .Entries<Look.LevelLighting>("lamps")
            .Fields<Menus.ModeResume>("manager")
            .Fields<Menus.ModesManager>("practiceSelected", "PassengerSelected", "CargoSelected", "CargoLock", "ShowText", "NextBtn", "next")
            .Fields<Menus.SelectedLevelLabel>("selection", "label")
            .Fields<Menus.levelSelection>("levelSelectionPassenger", "levelSelectionCargo", "levelView", "lockedButton2", "lockedButton3", "lockedButton4", "lockedButton5", "lockedButton7", "lockedButton8", "lockedButton9", "lockedButton10", "LoadingDialogue")
            .Fields<Menus.menuManager>("closeDialog", "settingDialog", "menupanel")
            .Fields<Menus.splashscene>("Loading", "PrivacyPolicy")
            .Entries<Scoring.RunResults>("stopRows")
            .Fields<Track.CarBlast>("gameManager", "BlastEffect")
            .Fields<Track.CargoPoint>("fadeCamera", "trainTrailer", "trainTrailer2")
            .Fields<Track.EnterCave>("sun")
            .Fields<Track.PracticeComplete>("GamePlaycanvas", "popup")
            .Fields<Track.StationPoint>("fadeCamera")
            .Fields<Track.TrainCrash>("gameManager", "crashImage")
            .Fields<Track.Trainblast>("gameManager", "BlastEffect", "crossingTrain", "crashImage")
            .Fields<Track.destinationPoint>("gameManager", "timer")
            .Fields<Track.passenger>("target")
            // only the level with road traffic gives them; elsewhere the traffic window never opens, and a car left
            // out where it opens is a set-up fault that stops the horn's step, logged, not a crash
            .Free<Train.PlayHorn>("left out where a level has no road traffic", "car1", "car2", "car3", "car4", "car5", "car6")
            .Fields<Train.SpeedOMeter>("trainController")
            .Fields<Train.TrainController>("btnUP", "btnDown", "btnboost")
            .Fields<Train.TrainLightController>("leftLight", "rightLight")
            .Fields<Train.TrainUiController>("meterSpeed")
            // a level without a second route leaves them out: its follower stays disabled, as the turn never comes
            .Free<Train.Trainpath2>("left out where a level has no second route", "waypoints");
        // The counterpart of the block above: these references may be null, grouped by reason as
        // Tested, FoundInCode and Unread. A component can be in both blocks, as TrackStrip is: its
        // nextLabel, nextName and nextDistance are required, while cue, cueText and cueBack may be
        // missing. Names can be close, too: Trainpath2 has waypoint here and waypoints above, each
        // with its own reason, so check the exact spelling before moving an entry.
        r.Requirements
            .Free<Camera.OpeningShotPath>(Tested, "lookAt")
            .Free<Camera.YardClearView>(Tested, "target")
            .Free<Hud.BriefingClock>(Tested, "text", "timer")
            .Free<Hud.BindingText>(Tested, "label")
            .Free<Hud.CrossingTrainWarning>(Tested, "banner", "text", "back")
            .Free<Hud.GuideGauge>(Tested, "cue", "panel", "scale", "brakeMarker", "coastMarker", "window")
            .Free<Hud.PromptTimer>(Tested, "label", "horn")
            .Free<Hud.StopGradePopup>(Tested, "controls", "panel", "grade", "detail", "band")
            .Free<Hud.TrackStrip>(Tested, "cue", "cueText", "cueBack")
            .Free<Layout.RouteBuilder>(Tested, "branchOf")
            .Free<Layout.TrackBuilder>(Tested, "waypoints", "train")
            .Free<Look.CabDesk>(Tested, "train", "accelerate", "brake", "horn", "needle", "throttle", "brakeLever", "hornPull")
            .Free<Look.CraneHandoff>(Tested, "cargoPoint", "carrier")
            .Free<Look.EndShot>(Tested, "target", "shot")
            .Free<Menus.LevelOpenedMark>(Tested, "manager")
            .Free<Menus.LevelSlotMarker>(Tested, "lockMarker")
            .Free<Menus.LoadingBar>(Tested, "bar")
            .Free<Menus.OpenedLevelPick>(Tested, "selection")
            .Free<Platform.WaypointMover>(Tested, "path")
            .Free<Replay.GhostRun>(Tested, "deltaText")
            .Free<Scoring.FailureReason>(Tested, "text")
            .Free<Scoring.HazardWitness>(Tested, "reason")
            .Free<Scoring.MedalBadge>(Tested, "badge", "disc", "label")
            .Free<Scoring.PreviewBest>(Tested, "selection", "label", "disc")
            .Free<Scoring.RunResults>(Tested, "timeLeft", "horn", "medal", "medalBadge", "medalBadgeText", "best", "practicePopup", "practiceLine")
            .Free<Train.IntroEngineCarriage>(Tested, "waypoint")
            .Free<Train.TrainFollowCamera>(Tested, "target")
            .Free<Train.Trainpath2>(Tested, "waypoint")
            .Free<Animals.BoarController_Walk>(FoundInCode, "myTransform")
            .Free<Animals.Goat4>(FoundInCode, "myTransform")
            .Free<Animals.goat>(FoundInCode, "myTransform")
            .Free<Animals.goat3>(FoundInCode, "myTransform")
            .Free<Audio.AudioController>(FoundInCode, "ad1")
            .Free<Audio.SoundsController>(FoundInCode, "ad1")
            .Free<Audio.customSoundController>(FoundInCode, "ad1")
            .Free<Menus.levelSelection>(FoundInCode, "level1", "level2", "level3", "level4", "level5", "NextButton")
            .Free<Track.passenger>(FoundInCode, "Anim")
            .Free<Animals.BoarController_Walk>(Unread, "player")
            .Free<Animals.Goat4>(Unread, "player")
            .Free<Animals.goat>(Unread, "player")
            .Free<Animals.goat3>(Unread, "player")
            .Free<Level.Timer>(Unread, "CanvasTimer")
            .Free<Track.CargoPoint>(Unread, "nextPoint")
            .Free<Track.StationPoint>(Unread, "nextPoint");
    }

    /// <summary>
    /// Writes the same four numeric entries for whichever animal type is given, so the limits
    /// cannot drift apart between them: both speeds within -1,000 to 1,000, distance exempt as
    /// running state, number exempt as a selector. The constraint keeps T to types that derive from
    /// AnimalWalker. The attribute makes the trimmer keep the members of T that ReflectedMembers
    /// covers; it matters because the fields are named here only by string, which the trimmer
    /// cannot follow.
    /// </summary>
    private static void Walker<[System.Diagnostics.CodeAnalysis.DynamicallyAccessedMembers(Railhorn.Engine.Core.Component.ReflectedMembers)] T>(ComponentRequirements q) where T : Animals.AnimalWalker =>
        q.Range<T>(-Fast, Fast, "moveSpeed", "rotationSpeed")
            .Free<T>(State, "distance")
            .Free<T>(Selector, "number");
}
