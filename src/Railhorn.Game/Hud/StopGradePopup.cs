using System.Globalization;
using System.Numerics;
using Railhorn.Engine.Core;
using Railhorn.Engine.UI;
using Railhorn.Game.Scoring;

namespace Railhorn.Game.Hud;

/// <summary>
/// Shows how a stop went for a few seconds once it is judged: the grade, how far from the mark the front
/// stands, and how many passengers boarded. It stays up while the stop's fade darkens the screen, until the
/// fade has lifted. The texts are made once per stop, not per frame.
/// </summary>
public class StopGradePopup : Behaviour
{
    /// <summary>The driving controls: the popup shows only while they do (not over a paused or ended level).</summary>
    public GameObject? controls;
    public GameObject? panel;
    public Text? grade;
    public Text? detail;
    public Image? band;
    /// <summary>Seconds of game time the popup stays up.</summary>
    public float showFor = 3.5f;

    private StopJudge? _judge;
    private readonly List<Camera.FadeOutCamera> _fades = new();
    private StopMark? _shown;
    private double _until;

    public override void Start()
    {
        _judge = Engine.FindFirst<StopJudge>();
        Engine.FindAll(_fades);
        if (panel != null) panel.SetActive(false);
    }

    public override void LateUpdate()
    {
        if (_judge == null || panel == null) return;
        var last = _judge.LastJudged;
        if (last != null && last != _shown)
        {
            _shown = last;
            _until = _judge.LastJudgedAt + showFor;
            if (grade != null)
            {
                grade.text = last.grade == StopGrade.Passed ? "Passed " + last.title : StopRules.Title(last);
                grade.color = Colour(last.grade);
            }
            if (band != null) band.color = Colour(last.grade);
            if (detail != null) detail.text = Detail(last);
            panel.SetActive(controls == null || controls.activeInHierarchy);
        }
        if (panel.activeSelf && (Time.Time >= _until && !Fading() || controls != null && !controls.activeInHierarchy)) panel.SetActive(false);
    }

    private bool Fading()
    {
        for (int i = 0; i < _fades.Count; i++)
            if (!_fades[i].IsDestroyed && _fades[i].gameObject.activeInHierarchy) return true;
        return false;
    }

    /// <summary>The line under the grade: "0.2 m past the mark · 4 boarded".</summary>
    public static string Detail(StopMark m)
    {
        if (m.grade == StopGrade.Passed) return "No stop: the " + (m.IsCargo ? "load" : "passengers") + " stayed behind";
        if (m.IsTerminus) return Where(m) + " · end of the line";
        string where = Where(m);
        string who = m.IsCargo ? "load handled" : m.boarded == 1 ? "1 boarded" : m.boarded + " boarded";
        return where + " · " + who;
    }

    private static string Where(StopMark m)
    {
        float metres = m.restOffset * StopRules.MetresPerUnit;
        return MathF.Abs(metres) < 0.05f ? "On the mark"
            : MathF.Abs(metres).ToString("0.0", CultureInfo.InvariantCulture) + (metres < 0f ? " m short of the mark" : " m past the mark");
    }

    public static Vector4 Colour(StopGrade g) => g switch
    {
        StopGrade.Perfect => new(1f, 0.83f, 0.35f, 1f),
        StopGrade.Good => new(0.45f, 0.86f, 0.5f, 1f),
        StopGrade.Stopped => new(0.55f, 0.75f, 0.95f, 1f),
        StopGrade.Overran => new(0.98f, 0.6f, 0.25f, 1f),
        _ => new(1f, 0.42f, 0.35f, 1f),
    };
}
