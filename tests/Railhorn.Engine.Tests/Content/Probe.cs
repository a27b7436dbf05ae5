using System.Numerics;
using Railhorn.Engine.Core;
using Railhorn.Engine.Input;
using Railhorn.Engine.World;

namespace Railhorn.Engine.Tests.Content;

/// <summary>A fixture component with one field of every kind a scene file can set.</summary>
public sealed class Probe : Behaviour
{
    public int count;
    public float speed;
    public bool flag;
    public string label = "";
    public ProbeMode mode;
    public Vector3 offset;
    public Vector4 tint;
    public GameObject? target;
    public Transform? anchor;
    public Probe? other;
    public MeshRenderer? meshRenderer;
    public GameObject[] stops = Array.Empty<GameObject>();
    public List<float> times = new();
    public Key[] keys = Array.Empty<Key>();
    public Sprite? icon;
    public AudioClip? sound;

    public bool Awoken;
    public bool Started;
    /// <summary>What Awake saw of the references, to show they are bound before any Awake.</summary>
    public string SeenAtAwake = "";
    public List<string> Calls = new();

    public override void Awake()
    {
        Awoken = true;
        SeenAtAwake = $"{target?.name}|{other?.name}|{meshRenderer?.name}";
    }

    public override void Start() => Started = true;

    public void Ping() => Calls.Add("Ping");
    public void Say(string text) => Calls.Add("Say:" + text);
}
