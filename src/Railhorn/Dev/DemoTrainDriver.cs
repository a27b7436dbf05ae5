/*
 * Advances one number, the head's z, and derives all car and camera positions from it through
 * DemoTrack, so nothing drifts apart over time.
 */
using System.Numerics;
using Railhorn.Engine.Core;
using Railhorn.Engine.UI;

namespace Railhorn.Desktop.Dev;

/// <summary>Runs the demo train along the demo line and keeps a chase camera behind it; loops at the end.</summary>
public sealed class DemoTrainDriver : Behaviour
{
    public List<Transform> cars = new();
    public float spacing = 9.5f;
    public float speed = 9f;
    public Transform? chaseCamera;
    public Text? speedText;

    /// <summary>
    /// Starting 60 in keeps the camera on the line: with four cars it sits at -90 - 28.5 - 18 =
    /// -136.5, after the start at -150.
    /// </summary>
    private float _head = DemoTrack.Start + 60f;
    /// <summary>
    /// No real speed is -1, so the first update writes the label.
    /// </summary>
    private float _shownSpeed = -1f;

    public override void Start() => Place();

    public override void Update()
    {
        _head += speed * Time.DeltaTime;
        if (_head > DemoTrack.End - 20f) _head = DemoTrack.Start + 60f;
        Place();
        if (speedText != null && MathF.Abs(_shownSpeed - speed) > 0.01f)
        {
            _shownSpeed = speed;
            speedText.text = $"{speed * 10f:0} km/h";
        }
    }

    private void Place()
    {
        for (int i = 0; i < cars.Count; i++)
        {
            // Spacing counts along z, so gaps widen slightly where the line slants.
            float z = _head - i * spacing;
            var t = cars[i];
            t.position = DemoTrack.At(z) + new Vector3(0, 0.55f, 0);
            t.rotation = MathX.LookRotation(DemoTrack.Tangent(z));
        }
        if (chaseCamera != null)
        {
            // behind the last car, looking ahead along the line
            float tail = _head - (cars.Count - 1) * spacing;
            var eye = DemoTrack.At(tail - 18f) + new Vector3(0, 8.5f, 0);
            var target = DemoTrack.At(_head + 6f) + new Vector3(0, 1.5f, 0);
            chaseCamera.position = eye;
            chaseCamera.LookAt(target);
        }
    }
}
