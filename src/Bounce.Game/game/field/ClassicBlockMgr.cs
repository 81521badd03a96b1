using System.Numerics;
using Bounce.Engine.Core;
using Bounce.Game.Data;
using Bounce.Game.Entities;
using Bounce.Game.Play;
using Bounce.Game.Save;
using Bounce.Game.World;
using Zentrik.Core;

namespace Bounce.Game.Field;

/// <summary>The endless field: a new top line per turn from the difficulty sheet, saved at every end of turn.</summary>
public partial class ClassicBlockMgr : BaseBlockMgr
{
    public const int StartScoreCap = 50;
    public const float LineMoveDelay = 0.3f;
    public const int SavedRows = 10;
    /// <summary>A revive crashes the blocks of the four lowest rows: line S − R + 5 and below.</summary>
    public const int ReviveRowsFromTop = 5;

    private List<EndlessblockChanceRowData>? _blockRowDatas;
    private uint _moveCallBackId;
    private readonly List<int> _usedColumns = new();
    /// <summary>The top line has been drawn and no turn has ended since: it is not part of the game's save yet.</summary>
    private bool _topLineUnplayed;

    public ClassicBlockMgr(Transform? parent, GamingScene? scene, int key)
    {
        _blockMgrType = BlockMgrType.classicBlockMgr;
        _gamingScene = scene;
        _key = key;
        _blockSize = scene?.sceneRowData?.blockSize ?? Vector2.Zero;
        var parentObject = new SceneObject(ParentName);
        parentObject.Transform.SetParent(parent, false);
        _blockParentTransform = parentObject.Transform;
        var view = scene?.gamingCamera?.view_Rect ?? default;
        float offsetY = scene?.offsetY ?? 0f;
        _parentDefaultPos = new Vector3(_blockSize.X / 2f - view.Width / 2f, view.Height / 2f - _blockSize.Y / 2f + offsetY, 0f);
        _blockParentTransform.LocalPosition = _parentDefaultPos;
    }

    // Each line is drawn from the game's seed and the line's index, so a game continued in another run
    // generates the very line it would have generated had it not been left (and quitting cannot reroll it).
    private readonly EngineRandom _lineRandom = new(0);
    private int _lineSeed;

    private EngineRandom Random => _lineRandom;

    private void NewLineSeed()
    {
        _lineSeed = V.Engine().Random.Range(1, int.MaxValue);
        DataRecord.AutoSaveLineSeed(_key, _lineSeed);
    }

    /// <summary>Takes the saved game's line seed back (a new one for a save that has none).</summary>
    protected void RestoreLineSeed()
    {
        _lineSeed = DataRecord.AutoGetLineSeed(_key);
        if (_lineSeed == 0) NewLineSeed();
    }

    /// <summary>Lines the field may move down from its base line before the base follows it.</summary>
    /// <remarks>
    /// The field's parent moves down one row a line while its cells sit one row higher each line, so both grow with
    /// the score and cancel on screen. Past a few thousand rows a float keeps too few bits for them: at 50,000 a move
    /// can no longer arrive within its hundredth of a row, and cells drift off their grid. Counting both from a base
    /// line keeps them near the origin at any score; below the first rebase nothing differs from counting from line 0.
    /// </remarks>
    public const int RebaseLines = 1024;

    /// <summary>The line counted as row 0 of the field's parent (0 until the field has moved far).</summary>
    private int _baseLine;

    /// <summary>The line that the parent's origin stands for: 0 for the scores of ordinary games, so those play exactly as they always have.</summary>
    public int baseLine => _baseLine;

    private static int BaseLineFor(int score) => score < RebaseLines ? 0 : score;

    /// <summary>Places the parent for a field whose last line is <paramref name="score"/>, choosing the base line afresh.</summary>
    private void PlaceField(int score)
    {
        _baseLine = BaseLineFor(score);
        if (_blockParentTransform is not null) _blockParentTransform.LocalPosition = StartPosition(score);
    }

    private Vector3 StartPosition(int score) => _parentDefaultPos + new Vector3(0f, -(score - _baseLine) * _blockSize.Y, 0f);

    private Vector3 CellPosition(int row, int column) => new(column * _blockSize.X, (row - 1 - _baseLine) * _blockSize.Y, 0f);

    /// <summary>A move has ended: once the field is far from its base line, the base moves to the present line, parent and cells together, so nothing moves on screen.</summary>
    public override void Deal2ParentTFMoved()
    {
        if (_presentScore - _baseLine >= RebaseLines && _blockParentTransform is { } parent)
        {
            int lines = _presentScore - _baseLine;
            _baseLine = _presentScore;
            var shift = new Vector3(0f, lines * _blockSize.Y, 0f);
            parent.LocalPosition += shift;
            var children = parent.Children;
            for (int i = 0; i < children.Count; i++) children[i].LocalPosition -= shift;
        }
        base.Deal2ParentTFMoved();
    }

    public override int RestartGame()
    {
        DataRecord.PlayTimeTrack = DataRecord.PlayTimeTrack + 1;
        DestoryAllBlocksEntity(false);
        DestoryAllPropsEntity(false);
        DataRecord.ClearSaveData(_key);
        DataRecord.AutoSaveReviveTime(_key, 1);
        NewLineSeed();
        _isCanRevive = 1;
        _presentScore = Math.Clamp(DataRecord.BestScoreTrack, 0, StartScoreCap);
        ResetBlocksParentTF();
        CancelPendingMove();
        PlaceField(_presentScore);
        _isReady = false;
        CreateBlocksFromData();
        return _presentScore > 0 ? _presentScore : 1;
    }

    public override void CreateBlocksFromData() => CreateNextLineBlocks();

    private Func<float, float>? _drawUpTo;

    /// <summary>The kind the block sheet's spawn weights choose for a cell of that role, drawn from the line's random source.</summary>
    private GameplayKind? NewLineKind(KindRole role) =>
        GameplayKinds.ForNewLine(role, V.SheetData<BlockSheetData>(string.Empty), _drawUpTo ??= total => _lineRandom.Range(0f, total));

    public override void CreateNextLineBlocks()
    {
        _isReady = false;
        _topLineUnplayed = true;
        int s = ++_presentScore;
        if (_lineSeed == 0) NewLineSeed();
        _lineRandom.Reseed(unchecked(_lineSeed ^ (s * -1640531535)));
        int columns = maxContentColumn;
        _usedColumns.Clear();
        int propColumn = s == 1 || columns <= 0 ? -1 : Random.Range(0, columns);
        bool attempted = false;
        var d = GetBlockChanceFromScore(s);
        if (d is not null)
        {
            float q = Chance(d, s);
            for (int c = 0; c < columns; c++)
            {
                float x1 = Random.Range(0f, 100f);
                float x2 = Random.Range(0f, 100f);
                if (c == propColumn)
                {
                    if (NewLineKind(KindRole.Prop) is { } propKind && BounceFactory.CreateBasePropByType(propKind.Id, s, c, _gamingScene) is { } prop)
                    {
                        prop.PlaceUnder(_blockParentTransform, CellPosition(s, c));
                        _allPropsEntityList.Add(prop);
                    }
                    _usedColumns.Add(c);
                }
                else if (x1 < q)
                {
                    attempted = true;
                    int number = x2 <= d.doubleNumPerc ? 2 * s : s;
                    AddBlock(BounceFactory.CreateBaseBlockByType(NewLineKind(KindRole.Block)?.Id ?? 0, number, s, c, this, _gamingScene), s, c);
                    _usedColumns.Add(c);
                }
            }
        }
        if (!attempted && _usedColumns.Count < columns)
        {
            int c;
            do c = Random.Range(0, columns); while (_usedColumns.Contains(c));
            AddBlock(BounceFactory.CreateBaseBlockByType(NewLineKind(KindRole.Block)?.Id ?? 0, s, s, c, this, _gamingScene), s, c);
        }
        GameAudio.Play(MyDefine.DELINE_AUDIO);
        Deal2UpdateGameUIInfo();
        CancelPendingMove();
        var callbacks = V.CallBackModule();
        if (callbacks is not null) _moveCallBackId = callbacks.AddCallBack(LineMoveDelay, OnMoveDue);
        else MoveBlocksDownOneLine(1);
    }

    private void OnMoveDue(object[] args)
    {
        // Reset first, since the callback has fired and its id no longer stands for a waiting
        // move.
        _moveCallBackId = 0;
        if (!isDestroyed) MoveBlocksDownOneLine(1);
    }

    private void CancelPendingMove()
    {
        if (_moveCallBackId == 0) return;
        V.CallBackModule()?.RemoveCallBack(_moveCallBackId);
        _moveCallBackId = 0;
    }

    /// <summary>The block chance of a line: the row's minimum plus its increase per line, at most its maximum.</summary>
    public static float Chance(EndlessblockChanceRowData d, int score)
    {
        int first = d.line.Count > 0 ? d.line[0] : 0;
        return Math.Min(d.minBlockPerc + d.incresePerc * (score - first), d.maxBlockPerc);
    }

    private void AddBlock(BaseBlock? block, int row, int column)
    {
        if (block is null) return;
        block.PlaceUnder(_blockParentTransform, CellPosition(row, column));
        _allBlocksEntityList.Add(block);
    }

    public EndlessblockChanceRowData? GetBlockChanceFromScore(int score)
    {
        if (_blockRowDatas is null)
        {
            _blockRowDatas = new List<EndlessblockChanceRowData>();
            int scene = _gamingScene?.sceneRowData?.key ?? MyDefine.GameSceneKey;
            var sheet = V.SheetData<EndlessblockChanceSheetData>(string.Empty);
            if (sheet is not null)
                foreach (var row in sheet.rows)
                    if (row.applyScene == scene) _blockRowDatas.Add(row);
        }
        EndlessblockChanceRowData? last = null;
        foreach (var row in _blockRowDatas)
        {
            if (row.line.Count < 2) continue;
            if (row.line[0] <= score && score <= row.line[1]) return row;
            if (last is null || row.line[1] > last.line[1]) last = row;
        }
        // The field is endless: past the sheet's last line the game goes on at the last row's difficulty.
        if (last is not null && score > last.line[1]) return last;
        V.EngineOrNull()?.Log.Error("不存在第" + score + "行的难度配置表");
        return null;
    }
}
