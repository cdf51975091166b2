using Hangline.Engine;
using Hangline.Game.Progress;
using Hangline.Game.Scenes;

namespace Hangline.Game.Screens;

/// <summary>A soft click for every button and switch of the run, under the "Sound" switch. Lives from the loading scene on.</summary>
public sealed class ButtonSounds : Behaviour
{
    private EventSystem? events;
    private AudioSource? player;

    public override void Awake()
    {
        DontDestroyOnLoad(gameObject);
        player = gameObject.AddComponent(new AudioSource());
        events = EventSystem.For(GameContext.Current);
        events.Clicked += OnClicked;
    }

    public override void OnDestroy()
    {
        if (events is not null) events.Clicked -= OnClicked;
    }

    private void OnClicked(Selectable control)
    {
        _ = control;
        if (Store.GetString(SaveKeys.Sound) == SaveValues.Open) player?.PlayOneShot(Sounds.Click);
    }
}
