namespace Hangline.Engine;

/// <summary>A sound made of PCM samples (mono, -1..1) synthesised in code.</summary>
public sealed class AudioClip
{
    private readonly Lazy<float[]> data;

    public string name { get; }

    /// <summary>The samples; a clip made with a renderer makes them the first time they are read (on any thread, once).</summary>
    public float[] samples => data.Value;

    public int frequency { get; }
    public float length => samples.Length / (float)frequency;

    /// <summary>Whether the samples exist yet.</summary>
    public bool IsRendered => data.IsValueCreated;

    public AudioClip(string name, float[] samples, int frequency = 44100)
    {
        this.name = name;
        data = new Lazy<float[]>(samples);
        this.frequency = frequency;
    }

    /// <summary>
    /// A clip whose samples <paramref name="render"/> makes when they are first read: a headless game only records
    /// which clips play, so it never pays for synthesising them.
    /// </summary>
    public AudioClip(string name, Func<float[]> render, int frequency = 44100)
    {
        ArgumentNullException.ThrowIfNull(render);
        this.name = name;
        data = new Lazy<float[]>(render, LazyThreadSafetyMode.ExecutionAndPublication);
        this.frequency = frequency;
    }
}

/// <summary>A record of one sound played, for tests and tools.</summary>
public readonly record struct PlayedSound(string clip, string source, int frame, double time);

/// <summary>Where the sounds of one game go: recorded always, and handed to the host's audio device if it has one.</summary>
public sealed class AudioOutput
{
    private readonly List<PlayedSound> played = new();

    /// <summary>Every sound played so far, in order (the first 10,000, while <see cref="Recording"/>).</summary>
    public IReadOnlyList<PlayedSound> Played => played;

    /// <summary>
    /// Whether <see cref="Played"/> is kept (tests and tools read it). A window has no reader for it, and over a long
    /// session the record would grow in the very frames that play a sound.
    /// </summary>
    public bool Recording { get; set; } = true;

    /// <summary>The host's player; null on a headless host or when no audio device opened.</summary>
    public Action<AudioClip, float>? Device { get; set; }

    internal void Play(AudioClip clip, float volume, string source, int frame, double time)
    {
        if (Recording && played.Count < 10_000) played.Add(new PlayedSound(clip.name, source, frame, time));
        try { Device?.Invoke(clip, volume); }
        catch (Exception) { Device = null; } // a broken device means silence, never a crash
    }

    public void ClearRecord() => played.Clear();
}

/// <summary>A sound player on an object.</summary>
public sealed class AudioSource : Behaviour
{
    public AudioClip? clip;
    public float volume = 1f;
    public bool playOnAwake;

    public override void Awake()
    {
        if (playOnAwake) Play();
    }

    /// <summary>Plays the current clip; nothing happens without one.</summary>
    public void Play()
    {
        if (clip is null) return;
        PlayOneShot(clip);
    }

    public void PlayOneShot(AudioClip one, float volumeScale = 1f)
    {
        var ctx = GameContext.Current;
        ctx.Audio.Play(one, volume * volumeScale, gameObject.name, ctx.Time.frameCount, ctx.Time.timeAsDouble);
    }
}
