using System.Numerics;
using Bounce.Engine.Core;
using Bounce.Game.Entities;
using Bounce.Game.Save;
using Zentrik.Core;

namespace Bounce.Game.Field;

// End of turn, saving, continuing, reviving and clearing.
public partial class ClassicBlockMgr
{
    public override bool Deal2EndOfTurn(int key, out bool isGameFinished)
    {
        isGameFinished = false;
        _topLineUnplayed = false;
        // The warning lasts until the turn that follows it ends; the next move may raise it again.
        MarkWarnedBlocks(false);
        if (IsAllBlockCrashed())
        {
            DataRecord.AutoSaveCheckPoint(_key, _presentScore);
            RaiseAllBlockCrashed(_presentScore);
        }
        Deal2SaveGameProcess();
        return true;
    }

    /// <summary>Writes the game as it stands at the end of its last turn.</summary>
    /// <remarks>
    /// Continuing a save draws the line that follows it. A save made after that line was drawn but before it was
    /// played (the revive's) therefore leaves the line out and saves the score it follows: continuing draws the very
    /// same line again from the game's seed, instead of a second one over it.
    /// </remarks>
    public override void Deal2SaveGameProcess()
    {
        int score = _topLineUnplayed ? _presentScore - 1 : _presentScore;
        DataRecord.AutoSaveCurrentScore(_key, score);
        DataRecord.ClearAllSavedBlockData(_key);
        // The unplayed top line lies a row above the saved field (row −1), which the record refuses.
        foreach (var b in _allBlocksEntityList) if (b is { isDestroyed: false }) b.SaveData(_key, score);
        foreach (var p in _allPropsEntityList) if (p is { isDestroyed: false }) p.SaveData(_key, score);
        var balls = _gamingScene?.ballMgr;
        DataRecord.AutoSaveBallPositionX(_key, balls?.ballCountUIPosition.X ?? 0f);
        DataRecord.AutoSaveBallCount(_key, balls?.ballsCount ?? 0);
    }

    public override void Deal2BackLastStep(out int ballCount, out int tempBallCount, out float positionX)
    {
        tempBallCount = 0;
        int s = DataRecord.AutoGetCurrenScore(_key);
        if (s > 0)
        {
            DataRecord.PlayTimeTrack = DataRecord.PlayTimeTrack + 1;
            _presentScore = s;
            RestoreLineSeed();
            // The saved revive flag comes back with the game, so quitting and continuing keeps the chance.
            _isCanRevive = DataRecord.AutoGetReviveTime(_key) > 0 ? 1 : 0;
            PlaceField(s);
            RebuildSavedCells(s);
            // The balls the player had, not the score: balls taken from props are theirs to keep.
            // A count that is missing or more than the game can hold falls back to the score, as continues gave before.
            ballCount = DataRecord.AutoGetBallCount(_key, s) ?? s;
            float halfWidth = _gamingScene?.gamingCamera is { } camera ? camera.view_Rect.Width / 2f : float.MaxValue;
            positionX = DataRecord.AutoGetBallPositionX(_key, halfWidth);
        }
        else
        {
            int checkpoint = DataRecord.AutoGetCheckPoint(_key);
            if (checkpoint < 2)
            {
                RestartGame();
                ballCount = _presentScore;
                positionX = 0f;
                return;
            }
            DataRecord.PlayTimeTrack = DataRecord.PlayTimeTrack + 1;
            _presentScore = checkpoint;
            DataRecord.AutoSaveCheckPoint(_key, -1);
            DataRecord.AutoSaveReviveTime(_key, 1);
            NewLineSeed();
            _isCanRevive = 1;
            ballCount = checkpoint;
            positionX = 0f;
            PlaceField(checkpoint);
        }
        CreateNextLineBlocks();
    }

    private void RebuildSavedCells(int s)
    {
        int columns = maxContentColumn;
        for (int k = 0; k < SavedRows; k++)
        {
            int r = s - k;
            if (r <= 0) continue;
            for (int c = 0; c < columns; c++)
            {
                var cell = DataRecord.AutoGetBlock(_key, k, c);
                if (cell is not { Length: >= 2 }) continue;
                int type = cell[0], number = cell[1];
                // A line's numbers start at its index or twice it and only go down.
                if (number > 2 * r)
                {
                    V.EngineOrNull()?.Log.Warning($"Stored value {DataRecord.BlockKey(_key, k, c)} holds number {number}, more than line {r} can have; the cell is read as empty");
                    continue;
                }
                var at = CellPosition(r, c);
                if (number > 0)
                {
                    if (BounceFactory.CreateBaseBlockByType(type, number, r, c, this, _gamingScene) is { } block)
                    {
                        block.PlaceUnder(_blockParentTransform, at);
                        _allBlocksEntityList.Add(block);
                    }
                }
                else if (number == 0 && BounceFactory.CreateBasePropByType(type, r, c, _gamingScene) is { } prop)
                {
                    prop.PlaceUnder(_blockParentTransform, at);
                    _allPropsEntityList.Add(prop);
                }
            }
        }
    }

    public override bool Deal2ReviveGame(Transform? transform, out bool isGameFinished)
    {
        isGameFinished = false;
        _isCanRevive = 0;
        DataRecord.AutoSaveReviveTime(_key, 0);
        HitBlocksSmallerRow(_presentScore - maxContentRow + ReviveRowsFromTop, 1, true);
        return true;
    }

    public override void Deal2ClearAllMsg(bool clearPrefs, bool showEffect)
    {
        DestoryAllBlocksEntity(showEffect);
        DestoryAllPropsEntity(showEffect);
        if (clearPrefs) DataRecord.ClearSaveData(_key);
    }

    public override void Deal2UpdateGameUIInfo() => RaiseChangeLevel(_presentScore);
    public override void UpdateUIMessage() { }
    public override void CalculateCrashedScore(int score, Vector3 position, bool isReset) { }
    public override void Deal2FailedGame() { }
    public override void RecieveMessageFromOthers(int type, string message) { }

    public override void Deal2FinishedGame() => V.EngineOrNull()?.Log.Error("ClassicBlockMgr.Deal2FinishedGame is not implemented: the endless field never finishes");

    public override bool Deal2JudgeGameFinished()
    {
        V.EngineOrNull()?.Log.Error("ClassicBlockMgr.Deal2JudgeGameFinished is not implemented: the endless field never finishes");
        return false;
    }

    public override void DoDestroy()
    {
        if (isDestroyed) return;
        CancelPendingMove();
        base.DoDestroy();
    }
}
