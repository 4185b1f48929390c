using Roomfire.Game.Characters;
using Roomfire.Game.Core;
using Roomfire.Game.Progression;
using Roomfire.Platform.Core;
using Roomfire.Platform.UI;

namespace Roomfire.Game.UI;

/// <summary>
/// The level's result, shown under "STAGE CLEAR": the time of play (game time, so pauses do not count),
/// kills, deaths, the player's shots and hits; the level's best time is kept (<see cref="BestTimes"/>) and
/// shown here and on the level's button in the level list.
/// </summary>
public sealed class StageResult : Component
{
    public SceneObject? panel;
    public UIText? timeText;
    public UIText? fightText;
    public UIText? aimText;
    [NoCopy] public bool shown;
    [NoCopy] public double seconds;
    [NoCopy] public int kills, deaths, shots, hits;
    [NoCopy] public double best;
    [NoCopy] public bool newBest;
    [NoCopy] private float startTime;
    [NoCopy] private int kills0, deaths0, shots0, hits0;
    [NoCopy] private bool listed;

    public override void Start()
    {
        startTime = Time.time;
        (kills0, deaths0, shots0, hits0) = (FightTally.kills, FightTally.deaths, FightTally.shots, FightTally.hits);
        panel?.SetActive(false);
    }

    public override void Update()
    {
        if (!listed) ListBestTimes();
        if (shown) return;
        var load = LoadNextLevel.load;
        var cm = CharacterMaster.cm;
        if (load.IsAlive() && load!.messageOn && cm.IsAlive() && cm!.enemies.Count == 0) Finish();
    }

    /// <summary>The figures of the level as it stands, recorded and shown.</summary>
    public void Finish()
    {
        shown = true;
        seconds = Time.time - startTime;
        kills = FightTally.kills - kills0;
        deaths = FightTally.deaths - deaths0;
        shots = FightTally.shots - shots0;
        hits = FightTally.hits - hits0;
        string code = Scenes.ActiveName;
        (best, newBest) = BestTimes.Record(BestTimes.PathNow(), code, seconds);
        if (timeText != null)
            timeText.text = $"time {BestTimes.Format(seconds)}    " + (newBest ? "new best!" : $"best {BestTimes.Format(best)}");
        if (fightText != null) fightText.text = $"kills {kills}    deaths {deaths}";
        if (aimText != null)
            aimText.text = $"shots {shots}    hits {hits}" + (shots > 0 ? $" ({(int)Math.Round(100.0 * hits / shots)}%)" : "");
        panel?.SetActive(true);
        var lc = LevelCtrl.levelCtrl;
        if (lc.IsAlive() && lc!.currentLevelItem?.btn != null) ShowOnButton(lc.currentLevelItem.btn, best);
    }

    /// <summary>Each shown level button gets its level's best time, once the catalogue has made them.</summary>
    private void ListBestTimes()
    {
        var lc = LevelCtrl.levelCtrl;
        if (!lc.IsAlive() || lc!.btnsList.Length == 0) return;
        listed = true;
        var path = BestTimes.PathNow();
        if (path == null) return;
        var times = BestTimes.Read(path);
        for (int i = 0; i < lc.levels.Length && i < lc.btnsCodes.Length; i++)
        {
            var b = lc.levels[i]?.btn;
            var code = lc.btnsCodes[i];
            if (b != null && code != null && times.TryGetValue(code, out var t)) ShowOnButton(b, t);
        }
    }

    /// <summary>The level button's "best" label, when its template has one.</summary>
    public static void ShowOnButton(SceneObject button, double bestSeconds)
    {
        var label = button.transform.Find("best")?.gameObject.GetComponent<UIText>();
        if (label != null) label.text = "best " + BestTimes.Format(bestSeconds);
    }
}
