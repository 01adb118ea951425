using Qrn.Engine;
using Qrn.Engine.Core;
using Qrn.Engine.Objects;
using Qrn.Engine.Particles;

namespace Qrn.Client.Tests.Match.Effects;

/// <summary>A headless engine on a manual clock, stepped in frames of 1/60 s.</summary>
internal sealed class EffectsLoop
{
    public const double FrameSeconds = 1.0 / 60;

    public EffectsLoop() => Engine = new Engine.Engine(new EngineOptions { Clock = Clock });

    public ManualClock Clock { get; } = new();

    public Engine.Engine Engine { get; }

    /// <summary>Seconds on the clock since the loop began.</summary>
    public double Now => Clock.Elapsed.TotalSeconds;

    public GameObject CreateObject(string name) => Engine.CreateObject(name);

    public void Frame()
    {
        Clock.AdvanceSeconds(FrameSeconds);
        Engine.Tick();
    }

    /// <summary>Runs frames until the clock has moved by about <paramref name="seconds"/>.</summary>
    public void Run(double seconds)
    {
        var frames = (int)Math.Round(seconds / FrameSeconds);
        for (var i = 0; i < frames; i++)
            Frame();
    }

    /// <summary>Runs frames until the condition holds; returns the clock time then, or fails after the limit.</summary>
    public double RunUntil(Func<bool> condition, double limitSeconds)
    {
        var end = Now + limitSeconds;
        while (!condition())
        {
            Assert.True(Now < end, $"The condition did not hold within {limitSeconds} s.");
            Frame();
        }
        return Now;
    }

    /// <summary>Runs work on the main thread's context, so the waits it starts resume in later frames.</summary>
    public T Start<T>(Func<T> start)
    {
        T result = default!;
        Engine.RunOnMainThread(() => result = start());
        return result;
    }

    /// <summary>A looping single-layer effect whose particles live <paramref name="lifetime"/> seconds.</summary>
    public static Template<ParticleSystem> Looping(float lifetime, float rate = 30f) => new("Test loop", root =>
    {
        var system = root.AddComponent<ParticleSystem>();
        system.PlayOnAwake = false;
        system.Looping = true;
        system.EmissionRate = rate;
        system.Lifetime = lifetime;
        return system;
    });

    /// <summary>Whether the system or any system under it still emits.</summary>
    public static bool AnyEmitting(ParticleSystem root)
    {
        var systems = new List<ParticleSystem>();
        root.GameObject.GetComponentsInChildren(systems, includeInactive: true);
        return systems.Any(s => s.IsEmitting);
    }
}
