using System.Collections;
using Hangline.Engine;

namespace Hangline.Game.Screens;

/// <summary>
/// Runs a switch or an action some seconds later on an object of its own, so callers need no routine.
/// Pending work dies with the object (a new scene drops it).
/// </summary>
public sealed class MyToolClass : Behaviour
{
    /// <summary>The utility of this game's open scene, created on demand.</summary>
    public static MyToolClass Instance
    {
        get
        {
            var holder = ScreenInstances.Current;
            if (holder.Tool is null || !IsAlive(holder.Tool) || !IsAlive(holder.Tool.gameObject))
            {
                // Awake registers it.
                new GameObject("MyToolClass").AddComponent(new MyToolClass());
            }

            return holder.Tool!;
        }
    }

    public override void Awake() => ScreenInstances.Current.Tool = this;

    /// <summary>Shows or hides <paramref name="ObjectWhoNeedACtive"/> after <paramref name="duration"/> seconds (at once for exactly 0).</summary>
    public void ActiveObject(GameObject ObjectWhoNeedACtive, bool activeSelf, float duration)
    {
        if (duration == 0f)
        {
            if (IsAlive(ObjectWhoNeedACtive)) ObjectWhoNeedACtive.SetActive(activeSelf);
            return;
        }

        StartCoroutine(SetActiveLater(ObjectWhoNeedACtive, activeSelf, duration));
    }

    /// <summary>Runs <paramref name="something"/> after <paramref name="duration"/> seconds; 0 still waits for a later frame.</summary>
    public void DoSomething(Action something, float duration) => StartCoroutine(RunLater(something, duration));

    private static IEnumerator SetActiveLater(GameObject target, bool active, float duration)
    {
        yield return Wait.Seconds(duration);
        if (IsAlive(target)) target.SetActive(active);
    }

    private static IEnumerator RunLater(Action something, float duration)
    {
        yield return Wait.Seconds(duration);
        something();
    }
}

/// <summary>The single instances of the screens for one game, kept in its services.</summary>
internal sealed class ScreenInstances
{
    public UIManager? Ui;
    public MyToolClass? Tool;

    public static ScreenInstances Current
    {
        get
        {
            var services = GameContext.Current.Services;
            var s = services.Get<ScreenInstances>();
            if (s is null)
            {
                s = new ScreenInstances();
                services.Set(s);
            }

            return s;
        }
    }
}
