/*
 * Checks the game-over card piece by piece: the raise of the start level, the choice between
 * record and game-over groups, and the checkpoint line with its replay label. Most tests call
 * MOverPanel directly on a hand-built view, with texts served from a small sheet. The last one
 * also restores a saved game, to prove that the line named on the card is the line play resumes
 * on.
 */
using Bounce.Engine.Core;
using Bounce.Engine.Hosting;
using Bounce.Engine.Storage;
using Bounce.Engine.UI;
using Zentrik;

namespace Bounce.Game.Tests.Screens;

public sealed class OverScreenTests
{
    private readonly TextSheetData _sheet = new();

    public OverScreenTests()
    {
        // Both languages get the same text, and 100005 keeps its {0} placeholder so the checkpoint
        // number is really formatted in.
        foreach (var (key, text) in new[] { (100001, "Best"), (100003, "New Record!"), (100004, "From checkpoint"),
                     (100005, "Checkpoint: line {0}"), (100006, "Game Over"), (100007, "Play Again") })
            _sheet.rows.Add(new TextRowData { key = key, english = text, chinese = text });
    }

    /// <summary>A headless engine whose texts come from the test's sheet, in English.</summary>
    private HeadlessHost HostWithTexts()
    {
        var host = new HeadlessHost();
        // Texts belong to the context of one engine, so the resolvers are set for each new host
        // before a panel asks for a text.
        var texts = VContext.Of(host.Engine).texts;
        texts.textSheetResolver = () => _sheet;
        texts.currentLanguageResolver = () => SystemLanguage.English;
        return host;
    }

    /// <summary>
    /// A score of 101 or 120 raises by 2 even when the best is 500. Below that the share of the
    /// best decides: 40 of 50 is 80% and raises by 1, while 39 of 50 is 78% and raises nothing.
    /// </summary>
    [Theory]
    [InlineData(120, 500, 2)]
    [InlineData(101, 101, 2)]
    [InlineData(45, 50, 1)]
    [InlineData(40, 50, 1)]
    [InlineData(39, 50, 0)]
    [InlineData(30, 50, 0)]
    public void Start_level_rises_after_good_games(int score, int best, int raise)
    {
        using var host = new HeadlessHost(prefs: new MemoryPreferencesStore());
        // Starting from 7 and not 0 shows that the raise is added to the stored level: 7 + 2 gives
        // 9.
        DataRecord.BestScoreTrack = 7;
        MOverPanel.RaiseStartLevel(score, best);
        Assert.Equal(7 + raise, DataRecord.BestScoreTrack);
    }

    /// <summary>
    /// Fills in just the view fields these tests need and assigns the view to MV directly, so no
    /// panel has to be opened. A label that ShowScore or ShowCheckpoint starts to use must be added
    /// here too.
    /// </summary>
    private static (MOverPanel Panel, MOverPanelView View) PanelWithView()
    {
        var root = new SceneObject("over", new RectTransform());
        var view = root.AddComponent<MOverPanelView>();
        RectTransform Group(string name) => (RectTransform)new SceneObject(name, new RectTransform()).Transform;
        Text Label(string name) => new SceneObject(name, new RectTransform()).AddComponent<Text>();
        view.newrecord_recttransform = Group("newrecord");
        view.gameover_recttransform = Group("gameover");
        view.newrecord_text = Label("newrecord_text");
        view.score_text = Label("score");
        view.best_text = Label("best");
        view.bestscore_text = Label("bestscore");
        view.title_text = Label("title");
        view.replay_text = Label("replay");
        view.checkpoint_text = Label("checkpoint");
        return (new MOverPanel { MV = view }, view);
    }

    /// <summary>
    /// A tie of 80 with 80 counts as a record; 79 does not. The two groups are exclusive, and only
    /// the texts of the visible one are checked.
    /// </summary>
    [Theory]
    [InlineData(80, 80, true)]
    [InlineData(81, 80, true)]
    [InlineData(79, 80, false)]
    public void A_score_equal_to_the_best_shows_the_record_group(int score, int best, bool record)
    {
        using var host = HostWithTexts();
        var (panel, view) = PanelWithView();
        panel.ShowScore(score, best);
        Assert.Equal(record, view.newrecord_recttransform!.SceneObject.ActiveSelf);
        Assert.Equal(!record, view.gameover_recttransform!.SceneObject.ActiveSelf);
        Assert.Equal(record ? "New Record!" : "Game Over", view.title_text!.Value);
        if (record) Assert.Equal(score.ToString(), view.newrecord_text!.Value);
        else Assert.Equal((score.ToString(), best.ToString(), "Best"), (view.score_text!.Value, view.bestscore_text!.Value, view.best_text!.Value));
    }

    [Theory]
    [InlineData(-1, "", "Play Again")]
    [InlineData(0, "", "Play Again")]
    [InlineData(1, "", "Play Again")]
    [InlineData(14, "Checkpoint: line 15", "From checkpoint")]
    public void Checkpoint_line_and_replay_label(int checkpoint, string line, string replay)
    {
        using var host = HostWithTexts();
        var (panel, view) = PanelWithView();
        panel.ShowCheckpoint(checkpoint);
        Assert.Equal(line, view.checkpoint_text!.Value);
        Assert.Equal(replay, view.replay_text!.Value);
    }

    /// <summary>
    /// 2 is the smallest checkpoint that gets a line on the card.
    /// </summary>
    [Theory]
    [InlineData(2)]
    [InlineData(17)]
    public void The_checkpoint_line_on_the_card_is_the_line_the_replay_starts_at(int checkpoint)
    {
        using var h = new Bounce.Game.Tests.Game.PlayHarness(seed: 5, prefs: new MemoryPreferencesStore());
        var texts = VContext.Of(h.Host.Engine).texts;
        texts.textSheetResolver = () => _sheet;
        texts.currentLanguageResolver = () => SystemLanguage.English;
        DataRecord.AutoSaveCheckPoint(MyDefine.GameSceneKey, checkpoint);
        var (panel, view) = PanelWithView();
        panel.ShowCheckpoint(DataRecord.AutoGetCheckPoint(MyDefine.GameSceneKey));

        h.Restore();
        // The score is the index of the newest line: the line the game starts on.
        Assert.Equal($"Checkpoint: line {h.Field.presentScore}", view.checkpoint_text!.Value);
        // A matching number is not enough; at least one live block must stand on that row.
        Assert.Contains(h.Field.blocks, b => b is { isDestroyed: false } && b.row == h.Field.presentScore);
    }
}
