using System.Numerics;
using Tumbrel.Engine;

namespace Tumbrel;

public sealed partial class IGameManager
{
    /// <summary>Empties the field: every group goes, every cell is reset, no box waits and nothing is frozen.</summary>
    public void CleanBoard()
    {
        foreach (var group in ListGroup.ToArray())
        {
            RemoveGroup(group);
        }
        ListGroup.Clear();
        for (var row = 0; row < Row; row++)
        {
            for (var col = 0; col < Col; col++)
            {
                GetBoard(row, col)?.ResetAll();
            }
        }
        DeleteSFXRoot?.SetActive(false);
        WaveRing?.GameObject.SetActive(false);
        flag_Freezon = false;
        flag_BoxAnimation = false;
        flag_20 = false;
        // A rise cut short by a new game would otherwise never clear it, and nothing could move again.
        flag_SpawnGroup = false;
        FlyCoin?.GameObject.SetActive(false);
        if (BoxImage is not null)
        {
            BoxImage.Color = Color.White.WithAlpha(0f);
        }
    }

    /// <summary>
    /// A game with no special tiles and no menus around it, for playing the field on its own: a clean field,
    /// the two start rows and the spawner running. It ends like any game, when a row is due while a tile
    /// stands in the top row.
    /// </summary>
    public void StartPractice()
    {
        RecordStart(ReplayMode.Practice);
        World.Current.Tweens.KillAll();
        spawnGroupScript.StopShake();
        score = 0;
        number20 = 0;
        restWith15 = false;
        MaxValue = 5;
        flag_Connect = false;
        flag_LevelWin = false;
        SetScoreMode(GameModeType.Endless, 0);
        ShowScore();
        ShowNumber20();
        if (Object20 is not null)
        {
            Object20.Transform.LocalScale = Vector3.One;
            Object20.Transform.LocalEulerZ = 0f;
        }
        FreezonFrame?.SetActive(false);
        PS20?.GameObject.SetActive(false);
        ScoreTipsManager?.ResetAll();
        IToolManager.ShareInstance?.ResetAllTool();
        spawnGroupScript.Reset(true);
        CleanBoard();
        spawnGroupScript.InitObjectRange(new List<PObjectP>());
        spawnGroupScript.Enabled = true;
        spawnGroupScript.SpawnStartGrid();
        foreach (var group in ListGroup.ToArray())
        {
            group.Attach(true, null);
        }
    }
}
