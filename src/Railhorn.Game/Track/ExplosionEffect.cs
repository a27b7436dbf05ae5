using System.Numerics;
using Railhorn.Engine.Core;
using Railhorn.Engine.World;
using Railhorn.Game.Settings;

namespace Railhorn.Game.Track;

/// <summary>
/// A short fireball: each time its object is shown, a few glowing spheres and bits of debris grow, darken to
/// smoke and fade over <see cref="duration"/> seconds. It runs in real time, because the level freezes game
/// time a second after a blast and the effect should still finish.
/// </summary>
public class ExplosionEffect : Behaviour
{
    public float duration = 1.5f;
    /// <summary>Diameter of the fireball at its largest, world units.</summary>
    public float size = 6f;

    private static readonly (Vector3 dir, float scale, bool debris)[] Layout =
    {
        (new Vector3(0f, 0.3f, 0f), 1f, false),
        (new Vector3(0.6f, 0.5f, 0.2f), 0.7f, false),
        (new Vector3(-0.5f, 0.6f, -0.3f), 0.65f, false),
        (new Vector3(0.1f, 0.9f, -0.6f), 0.6f, false),
        (new Vector3(-0.2f, 0.4f, 0.7f), 0.55f, false),
        (new Vector3(1.4f, 1.1f, 0.4f), 0.12f, true),
        (new Vector3(-1.3f, 1.3f, 0.6f), 0.1f, true),
        (new Vector3(0.3f, 1.6f, -1.4f), 0.11f, true),
        (new Vector3(-0.6f, 1.2f, -1.2f), 0.09f, true),
    };

    private static readonly Vector4 Flash = new(1f, 0.95f, 0.55f, 1f);
    private static readonly Vector4 Fire = new(1f, 0.45f, 0.08f, 1f);
    private static readonly Vector4 Smoke = new(0.22f, 0.2f, 0.19f, 1f);
    private static readonly Vector4 Debris = new(0.15f, 0.12f, 0.1f, 1f);

    private readonly List<(Transform t, MeshRenderer r, int layout)> _pieces = new();
    private float _age;
    private bool _reduced;

    /// <summary>Seconds since the effect was last shown.</summary>
    public float Age => _age;

    /// <summary>True while the fireball is still visible.</summary>
    public bool Playing => _age < duration;

    public override void Awake()
    {
        for (int i = 0; i < Layout.Length; i++)
        {
            var piece = Engine.CreateObject(Layout[i].debris ? "Debris" : "Fireball", transform);
            var r = piece.AddComponent<MeshRenderer>();
            r.mesh = Layout[i].debris ? PrimitiveMesh.Cube : PrimitiveMesh.Sphere;
            _pieces.Add((piece.transform, r, i));
        }
    }

    public override void OnEnable()
    {
        _age = 0f;
        _reduced = GameSettings.For(Engine).IsOn(SettingDefs.ReducedFlashes);
        Apply(0f);
    }

    public override void Update()
    {
        if (_age >= duration) return;
        // a long hitch (a load, a covered window) should not skip the whole blast
        _age += MathF.Min(Time.UnscaledDeltaTime, 0.1f);
        Apply(Math.Clamp(_age / duration, 0f, 1f));
    }

    private void Apply(float u)
    {
        // fast swell, slow settle
        float grow = 1f - (1f - u) * (1f - u) * (1f - u);
        foreach (var (t, r, i) in _pieces)
        {
            var (dir, scale, debris) = Layout[i];
            if (u >= 1f)
            {
                r.enabled = false;
                continue;
            }
            r.enabled = true;
            if (debris)
            {
                // thrown outward and falling back a little
                var offset = dir * (size * 0.6f * grow) - new Vector3(0f, size * 0.4f * u * u, 0f);
                t.localPosition = offset;
                t.localScale = new Vector3(size * scale);
                t.localRotation = MathX.Euler(400f * u * dir.X, 300f * u, 500f * u * dir.Z);
                r.emissive = false;
                r.color = Debris with { W = 1f - u };
                continue;
            }
            t.localPosition = dir * (size * 0.35f * grow) + new Vector3(0f, size * 0.25f * u, 0f);
            t.localScale = new Vector3(size * scale * (0.25f + 0.75f * grow));
            Vector4 c = u < 0.35f ? Vector4.Lerp(_reduced ? Fire : Flash, Fire, u / 0.35f) : Vector4.Lerp(Fire, Smoke, (u - 0.35f) / 0.65f);
            c.W = 1f - u * u;
            r.color = c;
            // glowing while it burns, lit smoke after; with reduced flashes it never glows
            r.emissive = u < 0.55f && !_reduced;
        }
    }
}
