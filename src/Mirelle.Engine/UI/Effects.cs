using System.Numerics;
using Mirelle.Engine.Assets;

namespace Mirelle.Engine.UI;

/// <summary>Sprites thrown out from the object's centre, as a burst or a continuous stream, each moving at a random
/// speed within a spread of directions, scaling and fading over its life. Runs on scaled time.</summary>
public sealed class ParticleEffect : Graphic
{
    private struct Particle
    {
        public Vector2 Pos, Vel;
        public float Age, Life, Spin, Angle;
    }

    private Particle[] _p = new Particle[64];
    private int _count;
    private float _clock, _emitDebt;
    private bool _playing;
    private Random _rng = new();

    public Sprite? Sprite { get; set; }
    /// <summary>Particles released at once when it starts playing.</summary>
    public int Burst { get; set; } = 12;
    /// <summary>Particles per second while playing (0 = burst only).</summary>
    public float Rate { get; set; }
    /// <summary>Seconds it emits for; with Loop it starts again (and bursts again).</summary>
    public float Duration { get; set; } = 1f;
    public bool Loop { get; set; }
    public bool PlayOnEnable { get; set; } = true;
    public Vector2 Lifetime { get; set; } = new(0.6f, 1.0f);
    public Vector2 Speed { get; set; } = new(200, 400);
    /// <summary>Centre direction in degrees (90 = up) and the full spread around it.</summary>
    public float Direction { get; set; } = 90f;
    public float Spread { get; set; } = 360f;
    /// <summary>Size in canvas units at birth and at death.</summary>
    public float StartSize { get; set; } = 40f;
    public float EndSize { get; set; } = 10f;
    public Vector2 Gravity { get; set; }
    /// <summary>Degrees per second, a random value up to this either way.</summary>
    public float SpinSpeed { get; set; }
    public int MaxParticles { get; set; } = 200;

    public bool IsPlaying => _playing;
    public bool HasParticles => _playing || _count > 0;
    public int ParticleCount => _count;

    public ParticleEffect() { RaycastTarget = false; }

    /// <summary>Makes the effect repeatable (tests).</summary>
    public void SetSeed(int seed) => _rng = new Random(seed);

    private bool _playPending;

    // Deferred to the next update so settings made right after adding the component still apply.
    protected override void OnEnable() => _playPending = true;

    protected override void OnDisable() { _playing = false; _count = 0; _playPending = false; }

    public void Play()
    {
        _playPending = false;
        _playing = true;
        _clock = 0;
        _emitDebt = 0;
        Emit(Burst);
    }

    /// <summary>Stops emitting; live particles finish their lives.</summary>
    public void Stop() => _playing = false;

    public void Clear() { _count = 0; _playing = false; }

    protected internal override void Update()
    {
        if (_playPending) { _playPending = false; if (PlayOnEnable) Play(); }
        float dt = GameTime.DeltaTime;
        if (_playing)
        {
            _clock += dt;
            if (Rate > 0)
            {
                _emitDebt += Rate * dt;
                int n = (int)_emitDebt;
                _emitDebt -= n;
                Emit(n);
            }
            if (_clock >= Duration)
            {
                if (Loop) { _clock -= Duration; Emit(Burst); }
                else _playing = false;
            }
        }
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _p[i];
            p.Age += dt;
            if (p.Age >= p.Life) { _p[i] = _p[--_count]; i--; continue; }
            p.Vel += Gravity * dt;
            p.Pos += p.Vel * dt;
            p.Angle += p.Spin * dt;
        }
    }

    private void Emit(int n)
    {
        for (int k = 0; k < n && _count < MaxParticles; k++)
        {
            if (_count == _p.Length) Array.Resize(ref _p, _p.Length * 2);
            float a = (Direction + ((float)_rng.NextDouble() - 0.5f) * Spread) * MathF.PI / 180f;
            float speed = Lerp(Speed.X, Speed.Y, (float)_rng.NextDouble());
            _p[_count++] = new Particle
            {
                Pos = Vector2.Zero,
                Vel = new Vector2(MathF.Cos(a), MathF.Sin(a)) * speed,
                Life = MathF.Max(0.01f, Lerp(Lifetime.X, Lifetime.Y, (float)_rng.NextDouble())),
                Spin = ((float)_rng.NextDouble() * 2 - 1) * SpinSpeed,
                Angle = (float)_rng.NextDouble() * 360f * (SpinSpeed != 0 ? 1 : 0),
            };
        }
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    protected internal override void Draw(UiDrawContext ctx, float groupAlpha)
    {
        if (_count == 0) return;
        var baseColor = DrawColor(groupAlpha);
        var m = ctx.ToScreen(Transform);
        var tex = Sprite?.Texture;
        Vector2 uv0 = Vector2.Zero, uv1 = Vector2.One;
        if (Sprite != null)
        {
            var r = Sprite.Rect;
            uv0 = new Vector2(r.X / tex!.Width, r.Y / tex.Height);
            uv1 = new Vector2(r.XMax / tex.Width, r.YMax / tex.Height);
        }
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _p[i];
            float t = p.Age / p.Life;
            float half = Lerp(StartSize, EndSize, t) * 0.5f;
            var c = baseColor;
            c.A *= 1f - t;
            if (c.A <= 0) continue;
            float rad = p.Angle * MathF.PI / 180f;
            var ax = new Vector2(MathF.Cos(rad), MathF.Sin(rad)) * half;
            var ay = new Vector2(-ax.Y, ax.X);
            ctx.List.AddQuad(tex, DrawMaterial,
                Vector2.Transform(p.Pos - ax + ay, m), Vector2.Transform(p.Pos + ax + ay, m),
                Vector2.Transform(p.Pos + ax - ay, m), Vector2.Transform(p.Pos - ax - ay, m), uv0, uv1, c);
        }
    }
}

/// <summary>A looping scale pulse that draws the eye, running while the component is enabled;
/// the object's scale comes back when it stops.</summary>
public sealed class AttentionAnimator : Component
{
    private Vector3 _base;
    private float _t;
    private bool _running;

    /// <summary>Largest scale, relative to the object's own.</summary>
    public float PulseScale { get; set; } = 1.08f;
    /// <summary>Seconds of one grow-and-shrink.</summary>
    public float Period { get; set; } = 1.2f;

    protected override void OnEnable()
    {
        _base = Transform.LocalScale;
        _t = 0;
        _running = true;
    }

    protected override void OnDisable()
    {
        if (!_running) return;
        _running = false;
        Transform.LocalScale = _base;
    }

    protected internal override void Update()
    {
        if (!_running || Period <= 0) return;
        _t = (_t + GameTime.DeltaTime) % Period;
        float k = 0.5f - 0.5f * MathF.Cos(_t / Period * MathF.PI * 2f);
        Transform.LocalScale = _base * (1f + (PulseScale - 1f) * k);
    }
}
