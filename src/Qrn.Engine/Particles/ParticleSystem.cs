/*
 * Simulates and draws a pool of particles stored as structs in one array. Update ages and moves
 * the living ones, emits new ones from the rate and the bursts, and finally checks for the end of
 * the effect. Play, Stop, Clear and IsAlive go through ForEach to cover child systems. Particles
 * keep world positions, so they do not follow the emitter once spawned.
 */
using System.Numerics;
using Qrn.Engine.Board;
using Qrn.Engine.Objects;
using Qrn.Engine.Rendering;

namespace Qrn.Engine.Particles;

public enum StopAction
{
    None,
    Disable,
    Destroy,
}

/// <summary>
/// A CPU particle emitter in world space: particles are emitted at <see cref="EmissionRate"/> per second and in
/// bursts, live <see cref="Lifetime"/> seconds, move at <see cref="Speed"/> in a direction spread around
/// <see cref="DirectionDegrees"/>, fall with <see cref="Gravity"/>, and change size and colour over their life.
/// A system that does not loop stops emitting after <see cref="Duration"/>; once its particles are gone its
/// <see cref="StopAction"/> runs. Play and stop also reach the systems on child objects.
/// </summary>
public sealed class ParticleSystem : WorldRenderer
{
    private struct Particle
    {
        public Vector2 Position;
        public Vector2 Velocity;
        public float Age;
        public float Lifetime;
        public float Size;
    }

    private readonly List<ParticleSystem> _scratch = new();
    /// <summary>
    /// The living particles fill the first _count slots without gaps; what lies beyond is stale.
    /// </summary>
    private Particle[] _particles = [];
    private int _count;
    /// <summary>
    /// Seconds of emission since the last Play; it advances only in EmitFor.
    /// </summary>
    private float _time;
    /// <summary>
    /// Fraction of a particle still owed from earlier frames.
    /// </summary>
    private float _emitCarry;
    private int _nextBurst;
    /// <summary>
    /// Starts from a fixed seed, so systems with equal settings and no Seed set draw the same
    /// random sequence.
    /// </summary>
    private Random _random = new(1);

    public float Duration { get; set; } = 1f;
    public bool Looping { get; set; } = true;
    public bool PlayOnAwake { get; set; } = true;
    public float Lifetime { get; set; } = 1f;
    public float Speed { get; set; } = 1f;
    public float StartSize { get; set; } = 0.1f;
    public float EndSizeFactor { get; set; } = 1f;
    public float DirectionDegrees { get; set; } = 90f;
    public float SpreadDegrees { get; set; } = 30f;
    public Vector2 Gravity { get; set; }
    public float EmissionRate { get; set; } = 10f;
    /// <summary>
    /// Must be in ascending Time order, because EmitFor stops at the first burst that is not yet
    /// due.
    /// </summary>
    public List<(float Time, int Count)> Bursts { get; } = new();
    public float ShapeRadius { get; set; }
    public int MaxParticles { get; set; } = 256;
    public StopAction StopAction { get; set; }
    public ColorGradient Gradient { get; set; } = ColorGradient.Solid(Color.White);

    /// <summary>Seeds the random spread, so a system plays the same way every time (tests, replays).</summary>
    public int Seed
    {
        set => _random = new Random(value);
    }

    public bool IsPlaying { get; private set; }
    public bool IsEmitting => IsPlaying && (Looping || _time < Duration);
    public int ParticleCount => _count;

    /// <summary>Emitting, or with particles still alive.</summary>
    public bool IsAliveNow => IsEmitting || _count > 0;

    protected override void Awake()
    {
        // Starts only itself; a child system decides by its own PlayOnAwake.
        if (PlayOnAwake)
            Play(withChildren: false);
    }

    public void Play(bool withChildren = true)
    {
        ForEach(withChildren, static s => s.StartOwn());
    }

    /// <summary>Stops emitting; with <paramref name="clear"/> the living particles vanish at once.</summary>
    public void Stop(bool withChildren = true, bool clear = false)
    {
        // Without clear, the living particles stay and Update carries them to the end of their
        // lives.
        ForEach(withChildren, clear ? static s => { s.IsPlaying = false; s._count = 0; } : static s => s.IsPlaying = false);
    }

    public void Clear(bool withChildren = true) => ForEach(withChildren, static s => s._count = 0);

    /// <summary>Whether this system (and its children) still emit or show particles.</summary>
    public bool IsAlive(bool withChildren = true)
    {
        if (!withChildren)
            return IsAliveNow;
        var alive = false;
        ForEach(true, s => alive |= s.IsAliveNow);
        return alive;
    }

    /// <summary>Emits <paramref name="count"/> particles now.</summary>
    public void Emit(int count)
    {
        // Does not depend on IsPlaying. Particles that find the pool full are dropped, not
        // postponed.
        EnsureCapacity();
        for (var i = 0; i < count && _count < _particles.Length; i++)
            Spawn();
    }

    private void ForEach(bool withChildren, Action<ParticleSystem> action)
    {
        if (!withChildren)
        {
            action(this);
            return;
        }
        _scratch.Clear();
        GameObject.GetComponentsInChildren(_scratch, includeInactive: true);
        var systems = _scratch.ToArray();
        _scratch.Clear();
        foreach (var system in systems)
            action(system);
    }

    /// <summary>
    /// Rewinds the clock, the carry and the bursts but leaves living particles alone, so a restart
    /// overlaps the previous run.
    /// </summary>
    private void StartOwn()
    {
        EnsureCapacity();
        IsPlaying = true;
        _time = 0f;
        _emitCarry = 0f;
        _nextBurst = 0;
    }

    private void EnsureCapacity()
    {
        if (_particles.Length != MaxParticles)
        {
            // The pool keeps at least one slot, even for a MaxParticles of 0. Shrinking cuts off
            // the tail: going from 256 to 100 with 150 alive leaves 100.
            Array.Resize(ref _particles, Math.Max(1, MaxParticles));
            _count = Math.Min(_count, _particles.Length);
        }
    }

    protected override void Update()
    {
        var dt = Engine.Time.DeltaTime;
        if (dt <= 0f)
            return;
        // Runs before emission, so particles born in this frame are not aged or moved until the
        // next one.
        Simulate(dt);
        if (IsEmitting)
            EmitFor(dt);
        if (!Looping && IsPlaying && _time >= Duration)
            IsPlaying = false;
        // The cheap tests come first, so the child systems are searched only once this one has
        // stopped and emptied. The action also waits for the children to finish.
        if (!IsPlaying && _count == 0 && StopAction != StopAction.None && !IsAlive())
        {
            if (StopAction == StopAction.Destroy)
                GameObject.Destroy();
            else
                GameObject.SetActive(false);
        }
    }

    private void Simulate(float dt)
    {
        // Packs the survivors in place: if the second of three expires, the third moves to slot 1
        // and the count becomes 2. Each particle is a struct copy, so it has to be written back.
        var write = 0;
        for (var i = 0; i < _count; i++)
        {
            var p = _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
                continue;
            p.Velocity += Gravity * dt;
            p.Position += p.Velocity * dt;
            _particles[write++] = p;
        }
        _count = write;
    }

    private void EmitFor(float dt)
    {
        var previous = _time;
        _time += dt;
        // Clips the last step of a system that does not loop: with Duration 1, going from 0.95 to
        // 1.05 emits for 0.05 seconds only.
        var span = Looping ? dt : MathF.Max(0f, MathF.Min(_time, Duration) - previous);
        _emitCarry += EmissionRate * span;
        // Carrying the fraction keeps the rate right at high frame rates: 10 per second at 0.016 s
        // adds 0.16 a frame, so the seventh frame reaches 1.12, emits one and keeps 0.12.
        var whole = (int)_emitCarry;
        _emitCarry -= whole;
        Emit(whole);
        if (Bursts.Count == 0)
            return;
        var loopTime = Looping && Duration > 0f ? _time % Duration : _time;
        var previousLoopTime = Looping && Duration > 0f ? previous % Duration : previous;
        // A smaller loop time means the clock wrapped, for instance from 0.95 to 0.05 with
        // Duration 1, so the bursts start over.
        if (loopTime < previousLoopTime)
            _nextBurst = 0;
        while (_nextBurst < Bursts.Count && Bursts[_nextBurst].Time <= loopTime)
            Emit(Bursts[_nextBurst++].Count);
    }

    /// <summary>
    /// The caller must make sure there is a free slot; Emit does so in its loop condition.
    /// </summary>
    private void Spawn()
    {
        // SpreadDegrees reaches to each side: a direction of 90 with a spread of 30 gives angles
        // from 60 to 120.
        var angle = (DirectionDegrees + (_random.NextSingle() * 2f - 1f) * SpreadDegrees) * MathF.PI / 180f;
        var direction = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        var offset = Vector2.Zero;
        if (ShapeRadius > 0f)
        {
            var a = _random.NextSingle() * MathF.Tau;
            // The square root spreads points evenly over the disc: a draw of 0.25 lands at half
            // the radius, which encloses a quarter of the area.
            offset = new Vector2(MathF.Cos(a), MathF.Sin(a)) * ShapeRadius * MathF.Sqrt(_random.NextSingle());
        }
        // Age starts at zero by default. The lower bound on Lifetime keeps GetParticle from
        // dividing by zero.
        _particles[_count++] = new Particle
        {
            Position = GameObject.WorldPosition + offset,
            Velocity = direction * Speed,
            Lifetime = MathF.Max(0.0001f, Lifetime),
            Size = StartSize,
        };
    }

    /// <summary>Where particle <paramref name="index"/> is, how big and what colour (for tests and custom drawing).</summary>
    public (Vector2 Position, float Size, Color Color) GetParticle(int index)
    {
        // The index must be below ParticleCount, and it may refer to another particle after the
        // next Update.
        var p = _particles[index];
        var life = p.Age / p.Lifetime;
        // Size runs linearly from its start to EndSizeFactor times that: 0.1 with a factor of 0.5
        // is 0.075 at half life.
        return (p.Position, p.Size * (1f + (EndSizeFactor - 1f) * life), Gradient.Evaluate(life));
    }

    protected override void Draw(IRenderer renderer, IFontMetrics fonts, in Matrix3x2 worldToWindow)
    {
        if (_count == 0)
            return;
        // M11 is the horizontal scale of a transform without rotation or skew. It is negative when
        // mirrored, hence the Abs below; size is a diameter, so it is halved.
        var scale = worldToWindow.M11;
        for (var i = 0; i < _count; i++)
        {
            var (position, size, color) = GetParticle(i);
            if (color.A == 0)
                continue;
            renderer.FillCircle(Vector2.Transform(position, worldToWindow), MathF.Abs(size * scale) / 2f, color);
        }
    }
}
