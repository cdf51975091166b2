using System.Numerics;
using Hangline.Engine;

namespace Hangline.Engine.Tests.Rendering;

// A finished headless game leaves its particle buffers to the next games on its thread; they hold the last game's
// particles, and a system that grows leaves its shorter buffers to the others in its game.
public class ParticleBufferTests
{
    [Fact]
    public void Streams_after_other_games_on_the_thread_fly_as_each_alone_in_a_first_game()
    {
        var alone = new[] { 0, 1 }.Select(k => OnNewThread(() => Play(k)[0])).ToArray();
        var after = OnNewThread(() =>
        {
            Play(0, 1);
            Play(1, 0);
            return Play(0, 1);
        });
        Assert.Equal(alone[0], after[0]);
        Assert.Equal(alone[1], after[1]);
    }

    /// <summary>Streams that grow their buffers side by side (32, 64, … particles), then die down; each one's particles every frame.</summary>
    private static List<Vector3[]>[] Play(params int[] streams)
    {
        using var host = new HeadlessHost();
        var systems = streams.Select(Stream).ToArray();
        var frames = systems.Select(_ => new List<Vector3[]>()).ToArray();
        for (int f = 0; f < 150; f++)
        {
            if (f == 100) foreach (var ps in systems) ps.Stop();
            host.Frames(1);
            for (int k = 0; k < systems.Length; k++) frames[k].Add(systems[k].ParticlePositions.ToArray());
        }
        return frames;
    }

    private static ParticleSystem Stream(int k)
    {
        var go = new GameObject($"stream {k}");
        go.transform.position = new Vector3(3 * k, 0, 0);
        var ps = go.AddComponent<ParticleSystem>();
        ps.randomSeed = 7 + k;
        ps.looping = true;
        ps.burstCount = 10 + 15 * k;
        ps.rateOverTime = 60 + 90 * k;
        ps.startLifetime = 1.2f;
        return ps;
    }

    [Fact]
    public void A_context_open_all_session_keeps_no_particle_system_of_a_scene_gone()
    {
        // the window's context: never handed on, so it must not hold the systems (and their buffers) it has seen
        var log = new EngineLog(null, writeToConsole: false);
        var context = new GameContext(new SettingsStore(null, log), new DeviceInfo(), log, null);
        var host = new GameHost(context, new BuildList());
        WeakReference gone;
        using (context.Enter())
        {
            gone = Burst(host);
            for (int i = 0; i < 3; i++) host.Frame(1 / 60.0, Vector2.Zero, false, false, false);
        }
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(gone.IsAlive, "a destroyed particle system is still held");
    }

    // a system that grows its buffers, then is destroyed; out of line so no local keeps it
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static WeakReference Burst(GameHost host)
    {
        var ps = Stream(1);
        for (int f = 0; f < 30; f++) host.Frame(1 / 60.0, Vector2.Zero, false, false, false);
        Assert.True(ps.ParticlePositions.Length > 0);
        EngineObject.Destroy(ps.gameObject);
        return new WeakReference(ps);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)] // reserved when its scene was built, on an object never switched on
    public void A_headless_game_open_over_many_scenes_keeps_none_of_the_scenes_gone(bool awoken)
    {
        // a soak's or a replay's game opens scene after scene; its gone scenes must not stay through their particle systems
        using var host = new HeadlessHost();
        var gone = new List<WeakReference>();
        for (int scene = 0; scene < 10; scene++) gone.Add(SceneWithSystem(host, awoken));
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.Equal(0, gone.Count(w => w.IsAlive));
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static WeakReference SceneWithSystem(HeadlessHost host, bool awoken)
    {
        var root = new GameObject("level");
        var ps = Stream(1);
        ps.transform.SetParent(root.transform, false);
        if (!awoken) ps.gameObject.SetActive(false);
        ParticleSystem.ReserveIn(root);
        host.Frames(30);
        Assert.True(ps.holderIndex >= 0, "the system took buffers the game keeps to hand on");
        EngineObject.Destroy(root);
        host.Frames(2);
        return new WeakReference(root);
    }

    private static T OnNewThread<T>(Func<T> play)
    {
        T result = default!;
        var thread = new Thread(() => result = play());
        thread.Start();
        thread.Join();
        return result;
    }
}
