using System.Collections;
using System.Numerics;
using Hangline.Engine;
using Hangline.Game.Progress;
using Hangline.Game.Screens;
using Hangline.Game.Services;

namespace Hangline.Game.Level;

/// <summary>
/// The controller of one level scene: the attempt's flags, the chosen character and pulley, the gold, the route,
/// the level reset and the way to the next level. Its per-frame input handling (drawing) is in GameManager.Drawing.cs.
/// </summary>
public sealed partial class GameManager : Behaviour
{
    /// <summary>The controller of the open level scene in this game, or null outside a level scene.</summary>
    public static GameManager? GetInstance
    {
        get
        {
            var gm = GameContext.CurrentOrNull?.Services.Get<GameManager>();
            return gm is not null && IsAlive(gm) ? gm : null;
        }
    }

    // ---- set by the scene builder ---------------------------------------------------------

    /// <summary>The character variants, by <see cref="CharacterChoose"/> value.</summary>
    public GameObject[] PlayerChoose = [];

    /// <summary>The pulley variants, by <see cref="LunHuaChoose"/> value; each carries a <see cref="Move"/> and two fixed joints.</summary>
    public GameObject[] SlidingRodChoose = [];

    public GameObject? Player;
    public GameObject? SlidingRod;

    /// <summary>The route line: position 0 is the start point, then one position per accepted point.</summary>
    public LineRenderer? lineRenderer;

    /// <summary>The preview segment (a template until the start step places a copy).</summary>
    public LineRenderer? XuLine;

    /// <summary>The blocked marker (a template until the start step places a copy).</summary>
    public GameObject? YuanQuan;

    /// <summary>The layers of the no-draw zones.</summary>
    public LayerMask ProhibitedArea;

    /// <summary>速度(越大越快): ride speed in world units per second. 改变速度时，如果模型小而且速度过快的话，有可能会出现拉伸的情况</summary>
    public float speed = 3f;

    /// <summary>Given to the route line when a death or a let-go timer starts.</summary>
    public Material? lineMaterial;

    public Material[] mater11 = [], mater21 = [], mater31 = [], mater41 = [], mater51 = [],
        mater61 = [], mater71 = [], mater81 = [], mater91 = [], mater101 = [];

    public Material[] mater12 = [], mater22 = [], mater32 = [], mater42 = [], mater52 = [],
        mater62 = [], mater72 = [], mater82 = [], mater92 = [], mater102 = [];

    /// <summary>Switched on at victory.</summary>
    public Animator[] anim = [];

    /// <summary>The victory effect, hidden until the victory.</summary>
    public GameObject? eff;

    /// <summary>Effect templates: 0 blood, 1 cannon flash, 2 splash, 3 smoke, 4 explosion.</summary>
    public GameObject[] effList = [];

    /// <summary>The copies of the effect templates shown so far, reused.</summary>
    public readonly EffectPool effects = new();

    /// <summary>Sound clips: 1 death, 2 gold, 3 victory (0 is not played).</summary>
    public AudioClip[] audioSources = [];

    // ---- run-time state ---------------------------------------------------------------------

    public int goldNumber;
    public LunHuaChoose lunHua;
    public CharacterChoose charcater;

    /// <summary>The accepted route points in drawing order (z = 0); the start point is not in it.</summary>
    public List<Vector3> pointList = new();
    public float LineDistance;
    public Vector3 initialPoint;

    /// <summary>The model node of the current character.</summary>
    public GameObject? NPC_mater;

    /// <summary>A hazard object the next level reset shows again (a torpedo that exploded).</summary>
    public GameObject? obj;

    public int DieIndex;
    public string placement = "null";
    public string placement2 = "null";

    // ---- flags of the attempt ---------------------------------------------------------------

    public bool isCanDraw;
    public bool isReadyToDraw = true;
    public bool isGameStart;
    public bool isDead;
    public bool isCom;
    public bool isFinished;
    public bool isNPCReset = true;
    public bool dis;

    private AudioSource? soundPlayer;

    /// <summary>The player's gold; writing stores it (without flushing) and refreshes the gold texts.</summary>
    public int GoldNumber
    {
        get => goldNumber;
        set
        {
            goldNumber = value;
            Store.SetInt(SaveKeys.GoldNumber, value);
            ChangeGoldNumber();
        }
    }

    public LunHuaChoose LunHua
    {
        get => lunHua;
        set => lunHua = value;
    }

    public CharacterChoose Charcater
    {
        get => charcater;
        set => charcater = value;
    }

    /// <summary>The sound player on the controller's own object.</summary>
    public AudioSource? SoundPlayer => soundPlayer ??= GetComponent<AudioSource>();

    public override void Awake()
    {
        var services = GameContext.Current.Services;
        var registered = services.Get<GameManager>();
        if (registered is null || !IsAlive(registered)) services.Set(this);

        if (lineRenderer is not null)
        {
            lineRenderer.positionCount = 1;
            lineRenderer.SetPosition(0, SlidingRod is not null ? SlidingRod.transform.position : Vector3.Zero);
        }
        isCanDraw = true;
        eff?.SetActive(false);
        soundPlayer = GetComponent<AudioSource>();
    }

    public override void Start()
    {
        var area = GameObject.Find(LevelNames.NoDrawArea);
        if (area is not null)
        {
            if (XuLine is not null)
            {
                var copy = EngineObject.Instantiate(XuLine.gameObject);
                copy.SetActive(true);
                XuLine = copy.GetComponent<LineRenderer>();
            }
            if (YuanQuan is not null)
            {
                YuanQuan = EngineObject.Instantiate(YuanQuan);
                YuanQuan.SetActive(false);
            }
        }

        if (Store.GetInt(SaveKeys.Level) == 1) Store.SetInt(SaveKeys.GoldNumber, 0);
        DieIndex = 0;
        if (SlidingRod is not null) initialPoint = SlidingRod.transform.position;
        if (Store.HasKey(SaveKeys.GoldNumber)) GoldNumber = Store.GetInt(SaveKeys.GoldNumber);
        goldTexts.Ahead(goldNumber + UIManager.LevelGold);

        lunHua = (LunHuaChoose)StoredVariant(SaveKeys.LunHua, 5, "pulley");
        ChangeLunHua();
        charcater = (CharacterChoose)StoredVariant(SaveKeys.Character, 9, "character");
        ChangeCharacter();
    }

    public override void OnDestroy() => Tween.Kill(transform);

    /// <summary>
    /// A stored variant; a value that names none (a damaged or hand-edited store) would leave the level without a
    /// character or pulley, so it falls back to the first one, with one log line.
    /// </summary>
    private static int StoredVariant(string key, int last, string what)
    {
        int v = Store.GetInt(key);
        if (ValidVariant(v, last) == v) return v;
        Debug.Log($"Stored {key} {v} names no {what}; using the first one");
        return 0;
    }

    /// <summary>The variant a stored value names: itself within 0..<paramref name="last"/>, else the first.</summary>
    internal static int ValidVariant(int stored, int last) => stored >= 0 && stored <= last ? stored : 0;

    /// <summary>Shows the pulley variant <see cref="lunHua"/> and hides the others.</summary>
    public void ChangeLunHua()
    {
        int k = (int)lunHua;
        if (k < 0 || k > 5 || k >= SlidingRodChoose.Length) return;
        for (int i = 0; i < SlidingRodChoose.Length; i++)
            if (i != k) SlidingRodChoose[i]?.SetActive(false);
        SlidingRodChoose[k].SetActive(true);
        SlidingRod = SlidingRodChoose[k];
    }

    /// <summary>Shows the character variant <see cref="charcater"/> and hangs it on the current pulley.</summary>
    public void ChangeCharacter()
    {
        int k = (int)charcater;
        if (k >= 0 && k <= 9 && k < PlayerChoose.Length)
        {
            for (int i = 0; i < PlayerChoose.Length; i++)
                if (i != k) PlayerChoose[i]?.SetActive(false);
            PlayerChoose[k].SetActive(true);
            Player = PlayerChoose[k];
            NPC_mater = Player.transform.Find(LevelNames.ModelNodes[k])?.gameObject;
        }
        SlidingRod?.GetComponent<Move>()?.ZhuaZhuStart();
    }

    private readonly GoldTexts goldTexts = new();

    /// <summary>Shows the gold in every gold text.</summary>
    public void ChangeGoldNumber()
    {
        var ui = UIManager.instance;
        if (ui?.gold is null) return;
        var text = goldTexts.Of(goldNumber);
        foreach (var t in ui.gold)
            if (t is not null) t.text = text;
    }

    /// <summary>The alive material set of a character variant, or null outside 0..9.</summary>
    public Material[]? AliveMaterials(int variant) => variant switch
    {
        0 => mater11, 1 => mater21, 2 => mater31, 3 => mater41, 4 => mater51,
        5 => mater61, 6 => mater71, 7 => mater81, 8 => mater91, 9 => mater101,
        _ => null,
    };

    /// <summary>The dead material set of a character variant, or null outside 0..9.</summary>
    public Material[]? DeadMaterials(int variant) => variant switch
    {
        0 => mater12, 1 => mater22, 2 => mater32, 3 => mater42, 4 => mater52,
        5 => mater62, 6 => mater72, 7 => mater82, 8 => mater92, 9 => mater102,
        _ => null,
    };

    /// <summary>The level reset: ends the attempt and prepares the next one.</summary>
    public void Dead()
    {
        var ui = UIManager.instance;
        if (DieIndex >= 3 && ui?.skipPanel is { } skip && !skip.activeSelf)
        {
            ui.HomePanel?.SetActive(false);
            skip.SetActive(true);
        }
        isNPCReset = false;
        isGameStart = false;
        ResetMaterial();
        if (obj is not null && IsAlive(obj)) obj.SetActive(true);
        if (SlidingRod is not null) Tween.Kill(SlidingRod.transform);

        LineDistance = 0;
        if (lineRenderer is not null)
        {
            lineRenderer.positionCount = 1;
            lineRenderer.SetPosition(0, initialPoint);
        }
        pointList.Clear();

        RodResetPosition();
        isCanDraw = true;
        isReadyToDraw = false;
    }

    private void RodResetPosition()
    {
        if (SlidingRod is not null) Tween.PlayMove(SlidingRod.transform, initialPoint, 0.5f);
        StartCoroutine(Reset_NPC_Position_Start());
    }

    private IEnumerator Reset_NPC_Position_Start()
    {
        if (Player is not null)
        {
            Player.GetComponent<RogdollManager>()?.DisableRagdoll();
            Player.GetComponent<NPC>()?.Reset_NPC_Position();
        }
        yield break;
    }

    /// <summary>Puts the alive material set of the current character back on its model.</summary>
    public void ResetMaterial()
    {
        var set = AliveMaterials((int)charcater);
        if (set is null || NPC_mater is null) return;
        var renderer = NPC_mater.GetComponent<ModelRenderer>();
        if (renderer is not null) renderer.materials = set;
    }

    /// <summary>Counts a death and shows the panel for the next attempt: home for the first two, skip from the third.</summary>
    public void NumberOfDeaths()
    {
        var ui = UIManager.instance;
        if (DieIndex < 2)
        {
            ui?.HomePanel?.SetActive(true);
            DieIndex++;
            return;
        }
        DieIndex++;
        ui?.skipPanel?.SetActive(true);
        if (DieIndex > 3) ui?.SkipBtn?.GetComponent<Animator>()?.SetBool("next", true);
    }

    /// <summary>Stores the gold and opens the next level scene; after the last one the level loop starts again.</summary>
    public void Accomplish()
    {
        Store.SetInt(SaveKeys.GoldNumber, goldNumber);
        Store.Save();
        int i = SceneManager.GetActiveScene().buildIndex;
        int n = SceneManager.sceneCountInBuildSettings;
        if (i < n - 1)
        {
            SceneManager.LoadScene(i + 1);
            return;
        }
        int loops = Store.GetInt(SaveKeys.circulation) + 1;
        Store.SetInt(SaveKeys.circulation, loops);
        HomeScreen.Circulation = loops * HomeScreen.levelCirculationTotalNumber;
        int loopStart = LoopStartIndex(n);
        Store.SetInt(SaveKeys.Level_dis, loopStart);
        Store.SetInt(SaveKeys.Level, loopStart);
        Store.Save();
        SceneManager.LoadScene(loopStart);
    }

    /// <summary>
    /// The level loop restarts at build index 11; a build too short to have one (fewer than 12 scenes) restarts at
    /// the first level scene instead of asking for a scene that does not exist.
    /// </summary>
    internal static int LoopStartIndex(int sceneCount) => sceneCount > 11 ? 11 : Math.Min(1, sceneCount - 1);

    /// <summary>Sets the hazard object that the next level reset shows again.</summary>
    public void YuLeiObj(GameObject o) => obj = o;

    /// <summary>Plays one of <see cref="audioSources"/> on the controller's sound player when the "Sound" switch is on.</summary>
    public void PlaySound(int index)
    {
        if (Store.GetString(SaveKeys.Sound) != "Open") return;
        if (index <= 0 || index >= audioSources.Length || audioSources[index] is null) return;
        SoundPlayer?.PlayOneShot(audioSources[index]);
    }

    /// <summary>Plays a clip of our own (the ride's whoosh) under the same "Sound" switch.</summary>
    public void PlayClip(AudioClip clip)
    {
        if (Store.GetString(SaveKeys.Sound) != "Open") return;
        SoundPlayer?.PlayOneShot(clip);
    }
}
