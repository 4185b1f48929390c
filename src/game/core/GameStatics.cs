using Roomfire.Game.Characters;
using Roomfire.Game.LevelObjects;
using Roomfire.Game.Progression;
using Roomfire.Game.Spawning;
using Roomfire.Game.UI;
using Roomfire.Platform;

namespace Roomfire.Game.Core;

/// <summary>
/// The game's process-wide statics in one place. A hub publishes itself in a static of its class; a new
/// scene must not see the last scene's hubs, and a new game (a fresh engine) must not see the last game's.
/// A new hub static gets its line here.
/// </summary>
public static class GameStatics
{
    /// <summary>Clears the scene hubs at every scene load of the engine (levels, the splash and the demo alike).</summary>
    public static void Attach(Engine e)
    {
        e.Scenes.Loading -= ResetSceneHubs;
        e.Scenes.Loading += ResetSceneHubs;
    }

    private static void ResetSceneHubs(Engine _) => ResetSceneHubs();

    /// <summary>Clears the hubs of one scene; run by every scene load of an attached engine.</summary>
    public static void ResetSceneHubs()
    {
        GameMaster.gm = null;
        CharacterMaster.cm = null;
        BaseSpawner.baseSpawner = null;
        DataHub.dataHubObj = null;
        SoundHub.soundHub = null;
        TimerHub.timerHub = null;
        TileHub.tile = null;
        ColorHub.color = null;
        UICtrl.ui = null;
        StatusIndicator.status = null;
        TouchButtons.btns = null;
        Respawner.respawner = null;
        SpawnItems.spawnItems = null;
        LoadNextLevel.load = null;
        LevelCtrl.levelCtrl = null;
        CharacterCtrl.jWalk = null;
        Character.freezeRotation = false;
        ViewJolt.jolt = null;
    }

    /// <summary>Everything, the state kept across scenes too (the data manager, the first-start flag): a new game.</summary>
    public static void Reset()
    {
        ResetSceneHubs();
        GameMaster.gameStart = true;
        DataManager.dm = null;
        // The use press lives across scenes; the fight's tally across a run.
        TouchButtons.use = false;
        FightTally.Reset();
    }
}
