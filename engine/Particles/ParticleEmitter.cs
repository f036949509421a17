using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Particles;

/// <summary>A burst of <see cref="Count"/> particles <see cref="Time"/> seconds after the emitter starts.</summary>
public readonly record struct ParticleBurst(float Time, int Count);

public enum ParticleStopAction { None, Disable, Destroy }

public enum ParticleSpace
{
    /// <summary>Particles move with the emitter.</summary>
    Local,
    /// <summary>Particles stay where they were born when the emitter moves.</summary>
    World,
}

/// <summary>
/// Emits sprite particles by rate and bursts over a duration (looping or once): each lives a random
/// lifetime, starts at a random speed in a direction spread around <see cref="Direction"/>, falls with
/// <see cref="Gravity"/>, and changes size and colour over its life. Drawn in the world by sorting layer
/// and order, or inside a canvas at its place in the hierarchy (use <see cref="ParticleSpace.Local"/>
/// there, so sizes and speeds are canvas units).
/// When not looping it can destroy its object once its particles are gone.
/// </summary>
public sealed class ParticleEmitter : SceneBehaviour, IWorldDrawable, ICanvasDrawable
{
    private struct Particle
    {
        public Vector2 Position;
        public Vector2 Velocity;
        public float Age;
        public float Lifetime;
        public float StartSize;
        public float Rotation;
        public float Spin;
    }

    private Particle[] _particles = new Particle[64];
    private int _count;
    private float _time;
    private float _emitDebt;
    private int _nextBurst;
    private bool _playing;
    private bool _emitting;
    private Random _random = EngineRandom.NewGenerator();
    private string _layer = SortingLayer.Default;

    public Sprite? Sprite { get; set; }

    public float Duration { get; set; } = 1f;
    public bool Looping { get; set; }
    public bool PlayOnStart { get; set; } = true;
    public ParticleStopAction StopAction { get; set; }
    public ParticleSpace SimulationSpace { get; set; } = ParticleSpace.World;
    public bool UnscaledTime { get; set; }

    /// <summary>Particles per second while emitting.</summary>
    public float Rate { get; set; }
    public List<ParticleBurst> Bursts { get; } = new();
    public int MaxParticles { get; set; } = 500;

    public float LifetimeMin { get; set; } = 0.6f;
    public float LifetimeMax { get; set; } = 1.2f;
    public float SpeedMin { get; set; } = 1f;
    public float SpeedMax { get; set; } = 3f;
    /// <summary>Direction in degrees, counter-clockwise from +x (90 is up).</summary>
    public float Direction { get; set; } = 90f;
    /// <summary>Total angle of the spread around the direction, in degrees (360: all around).</summary>
    public float Spread { get; set; } = 360f;
    /// <summary>Particles start at random points of a circle of this radius.</summary>
    public float EmitRadius { get; set; }
    public Vector2 Gravity { get; set; }
    /// <summary>Fraction of speed lost per second.</summary>
    public float Drag { get; set; }

    public float StartSizeMin { get; set; } = 0.2f;
    public float StartSizeMax { get; set; } = 0.3f;
    /// <summary>Size multiplier at the start and the end of life.</summary>
    public float SizeOverLifeStart { get; set; } = 1f;
    public float SizeOverLifeEnd { get; set; } = 0f;
    public Color ColorStart { get; set; } = Color.White;
    public Color ColorEnd { get; set; } = Color.White.WithAlpha(0);
    /// <summary>Random spin in degrees per second, up to this either way.</summary>
    public float SpinMax { get; set; }

    public string SortingLayerName
    {
        get => _layer;
        set => _layer = value ?? SortingLayer.Default;
    }

    public int SortingOrder { get; set; }

    public bool IsPlaying => _playing;
    public bool IsEmitting => _emitting;
    public int ParticleCount => _count;

    /// <summary>Makes random draws repeatable.</summary>
    public void SetSeed(int seed) => _random = new Random(seed);

    protected override void Start()
    {
        if (PlayOnStart) Play();
    }

    public void Play()
    {
        if (_playing && _emitting) return;
        if (!_emitting)
        {
            _time = 0;
            _nextBurst = 0;
            _emitDebt = 0;
        }
        _playing = true;
        _emitting = true;
    }

    /// <summary>Stops emitting; live particles finish unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        _emitting = false;
        if (clear) _count = 0;
    }

    /// <summary>Clears all particles and plays from the start.</summary>
    public void Restart()
    {
        _count = 0;
        _time = 0;
        _emitDebt = 0;
        _nextBurst = 0;
        _playing = true;
        _emitting = true;
    }

    /// <summary>Emits <paramref name="count"/> particles at once.</summary>
    public void Emit(int count)
    {
        for (var i = 0; i < count; i++) Spawn();
    }

    protected override void Update()
    {
        if (!_playing) return;
        var dt = UnscaledTime ? GameTime.UnscaledDeltaTime : GameTime.DeltaTime;
        if (dt <= 0) return;
        if (_emitting)
        {
            var end = _time + dt;
            for (; _nextBurst < Bursts.Count && Bursts[_nextBurst].Time < MathF.Min(end, Duration) + 1e-6f; _nextBurst++)
                Emit(Bursts[_nextBurst].Count);
            _emitDebt += Rate * MathF.Max(0, MathF.Min(end, Duration) - _time);
            while (_emitDebt >= 1)
            {
                Spawn();
                _emitDebt -= 1;
            }
            _time = end;
            if (_time >= Duration)
            {
                if (Looping)
                {
                    _time -= Duration;
                    _nextBurst = 0;
                }
                else _emitting = false;
            }
        }
        Simulate(dt);
        if (!_emitting && _count == 0)
        {
            _playing = false;
            switch (StopAction)
            {
                case ParticleStopAction.Destroy: SceneObject.Destroy(SceneObject); break;
                case ParticleStopAction.Disable: SceneObject.SetActive(false); break;
            }
        }
    }

    private void Simulate(float dt)
    {
        var damping = Drag > 0 ? MathF.Max(0, 1 - Drag * dt) : 1f;
        for (var i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _particles[i] = _particles[--_count];
                i--;
                continue;
            }
            p.Velocity = (p.Velocity + Gravity * dt) * damping;
            p.Position += p.Velocity * dt;
            p.Rotation += p.Spin * dt;
        }
    }

    private float Range(float a, float b) => a + (b - a) * (float)_random.NextDouble();

    private void Spawn()
    {
        if (_count >= MaxParticles) return;
        if (_count == _particles.Length) Array.Resize(ref _particles, Math.Min(MaxParticles, _particles.Length * 2));
        var angle = (Direction + Range(-Spread * 0.5f, Spread * 0.5f)) * MathF.PI / 180f;
        var dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        var offset = Vector2.Zero;
        if (EmitRadius > 0)
        {
            var a = Range(0, MathF.Tau);
            offset = new Vector2(MathF.Cos(a), MathF.Sin(a)) * EmitRadius * MathF.Sqrt((float)_random.NextDouble());
        }
        var origin = SimulationSpace == ParticleSpace.World ? Transform.Position : Vector2.Zero;
        _particles[_count++] = new Particle
        {
            Position = origin + offset,
            Velocity = dir * Range(SpeedMin, SpeedMax),
            Lifetime = MathF.Max(0.01f, Range(LifetimeMin, LifetimeMax)),
            StartSize = Range(StartSizeMin, StartSizeMax),
            Rotation = SpinMax > 0 ? Range(0, 360) : 0,
            Spin = SpinMax > 0 ? Range(-SpinMax, SpinMax) : 0,
        };
    }

    void IWorldDrawable.DrawWorld(IRenderer renderer, in Matrix3x2 worldToRender) => DrawParticles(renderer, worldToRender, 1f);

    void ICanvasDrawable.DrawInCanvas(IRenderer renderer, in Matrix3x2 worldToRender, float alpha) => DrawParticles(renderer, worldToRender, alpha);

    private void DrawParticles(IRenderer renderer, in Matrix3x2 worldToRender, float alpha)
    {
        if (_count == 0) return;
        var sprite = Sprite ?? Shapes.SoftDot;
        var toRender = SimulationSpace == ParticleSpace.World ? worldToRender : Transform.LocalToWorld * worldToRender;
        var uv = sprite.UV;
        for (var i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            var t = p.Age / p.Lifetime;
            var size = p.StartSize * Mathf.LerpUnclamped(SizeOverLifeStart, SizeOverLifeEnd, t);
            if (size <= 0) continue;
            var color = Color.Lerp(ColorStart, ColorEnd, t);
            color = color with { A = color.A * alpha };
            if (color.A <= 0) continue;
            var aspect = sprite.Size.Y > 0 ? sprite.Size.X / sprite.Size.Y : 1f;
            var m = Matrix3x2.CreateRotation(p.Rotation * MathF.PI / 180f) * Matrix3x2.CreateTranslation(p.Position) * toRender;
            var half = new Vector2(size * aspect, size) * 0.5f;
            Mesh2D.Quad(renderer, sprite.Texture, m, new Rect(-half.X, -half.Y, half.X * 2, half.Y * 2), uv, color, FillClip.None);
        }
    }
}
