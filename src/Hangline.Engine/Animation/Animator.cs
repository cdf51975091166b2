namespace Hangline.Engine;

/// <summary>
/// A clip made in code: <see cref="Sample"/> poses the animated object at a time in seconds.
/// Looping clips wrap; others hold their last pose.
/// </summary>
public sealed class AnimationClip
{
    public string name { get; }
    public float length { get; }
    public bool loop { get; }
    public Action<GameObject, float> Sample { get; }

    public AnimationClip(string name, float length, bool loop, Action<GameObject, float> sample)
    {
        this.name = name;
        this.length = Math.Max(1e-4f, length);
        this.loop = loop;
        Sample = sample;
    }
}

/// <summary>
/// Plays named states, each a code-defined clip, and switches between them when a bool parameter takes a value.
/// Disabling it freezes the pose where it is.
/// </summary>
public sealed class Animator : Behaviour
{
    private readonly Dictionary<string, AnimationClip?> states = new();
    private readonly Dictionary<string, bool> bools = new();
    private readonly List<(string? from, string to, string param, bool value)> transitions = new();
    private string? current;
    private float stateTime;

    public float speed = 1f;

    /// <summary>The state that plays when the animator first runs.</summary>
    public string? defaultState;

    public string? currentState => current;
    public float currentStateTime => stateTime;

    /// <summary>Adds a state; a null clip is a state that poses nothing (an idle).</summary>
    public Animator AddState(string state, AnimationClip? clip)
    {
        states[state] = clip;
        defaultState ??= state;
        return this;
    }

    /// <summary>Moves from <paramref name="from"/> (null: any state) to <paramref name="to"/> when the bool parameter has the value.</summary>
    public Animator AddTransition(string? from, string to, string parameter, bool value = true)
    {
        transitions.Add((from, to, parameter, value));
        bools.TryAdd(parameter, false);
        return this;
    }

    public bool HasState(string state) => states.ContainsKey(state);

    public void SetBool(string parameter, bool value) => bools[parameter] = value;

    public bool GetBool(string parameter) => bools.TryGetValue(parameter, out var v) && v;

    /// <summary>Plays a state from its start; layer is accepted for compatibility (one layer).</summary>
    public void Play(string state, int layer = 0, float normalizedTime = 0f)
    {
        _ = layer;
        if (!states.TryGetValue(state, out var clip))
        {
            Debug.Log($"Animator on \"{gameObject.name}\" has no state \"{state}\".");
            return;
        }
        current = state;
        stateTime = clip is null ? 0 : normalizedTime * clip.length;
        Pose();
    }

    public override void OnEnable()
    {
        if (current is null && defaultState is not null) Play(defaultState);
    }

    public override void Update()
    {
        foreach (var (from, to, param, value) in transitions)
        {
            if (to == current) continue;
            if (from is not null && from != current) continue;
            if (GetBool(param) == value) { Play(to); break; }
        }
        if (current is null) return;
        stateTime += Time.deltaTime * speed;
        Pose();
    }

    private void Pose()
    {
        if (current is null || !states.TryGetValue(current, out var clip) || clip is null) return;
        float t = clip.loop ? stateTime % clip.length : Math.Min(stateTime, clip.length);
        clip.Sample(gameObject, t);
    }
}
