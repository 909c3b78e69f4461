/*
 * Plays challenge runs from entry to exit and checks what each ending does to the diamonds, the
 * completion record, the tracked events and the isChallenge flag. Tests that need a run use a
 * GameplaySession and Enter, which swaps the scene's game view for a challenge one; tests of the
 * dialogs alone use a LevelEndSession and open them directly. State is shared through
 * GameMan.Instance and PlayerMan.Instance, so the order of calls matters: a loss switches
 * challenge mode off at once, and PlayOnLost brings it back only while that loss can still be
 * played on.
 */
using Quillo.Engine.Core;
using Quillo.Engine.UI;
using Quillo.Framework;
using Quillo.Game.Tests.Gameplay;
using Quillo.Gameplay;
using Quillo.Progression;
using Quillo.Screens;

namespace Quillo.Game.Tests.LevelEnd;

/// <summary>Challenge runs in the real game scene from the entry to the way out, and the dialogs that end them.</summary>
[Collection("Runtime")]
public sealed class ChallengeRunTests
{
    /// <summary>
    /// Searches the current world on each call, so a result found before a scene change must not be
    /// reused after it.
    /// </summary>
    private static T? Find<T>() where T : Component => Runtime.Current.World.FindComponent<T>();

    private static void Tap(GameFixture game, Node node)
    {
        // Waits for the node to reach full scale before its centre is read. The two frames after
        // the tap let the press and its click be handled.
        game.RunUntil(() => MathF.Abs(node.LossyScale.X - 1f) < 1e-4f, 30);
        game.Touches.Tap(node.GetComponent<RectTransform>()!.GetScreenRect().center);
        game.RunFrames(2);
    }

    /// <summary>
    /// Returns the data argument of each trackEvent call with this event name, in call order, so a
    /// test can check both the count and the content.
    /// </summary>
    private static List<string> Tracked(GameFixture game, string name) => game.Scripted.CallsTo("trackEvent")
        .Where(c => c.Arg(0) == AppConstant.ScenePrefix + name).Select(c => c.Arg(1)!).ToList();

    /// <summary>Enters challenge <paramref name="id"/> as the list does, and waits for the challenge run's game view.</summary>
    private static void Enter(GameplaySession s, int id)
    {
        var before = s.View;
        GameMan.Instance.StartChallenge(id);
        // The old view may still be the instance while the scene loads, and for a time there may
        // be none. Waiting for one that is neither null nor the old view keeps the caller from
        // acting on the run being left.
        Assert.True(s.Game.RunUntil(() => QuilloGameView.instance != null && QuilloGameView.instance != before, 10));
        s.Game.RunFrames(1);
    }

    private static void VideosWatched(GameplaySession s)
    {
        // The receiver must carry the name in NativeCallBack.NodeName and outlive scene changes,
        // as Enter loads a new scene after this is called. From here on a reward video counts as
        // ready and is answered as watched.
        var receiver = new Node(NativeCallBack.NodeName);
        receiver.AddComponent<NativeCallBack>();
        Node.DontDestroyOnLoad(receiver);
        s.Game.Scripted.SetInt("isRewardVideoReady", 1);
        s.Game.AnswerVideos(() => true);
    }

    [Fact]
    public void A_won_challenge_run_ends_in_its_won_dialog_which_pays_once_completes_it_and_goes_back_to_the_normal_levels()
    {
        using var s = new GameplaySession(FixtureLevels.Level(12));
        Enter(s, 1);
        s.StartRun();
        Assert.True(s.Game.RunUntil(() => Find<QuilloResultComponent>() != null, 1800));
        var result = Find<QuilloResultComponent>()!;
        Assert.True(result.success);
        s.Game.RunFrames(20);
        Tap(s.Game, result.btnClaim!.Node);
        Assert.True(s.Game.RunUntil(() => Find<QuilloChallengeWin>() != null, 300));
        var won = Find<QuilloChallengeWin>()!;
        var view = s.View;
        // Read after the normal result has been claimed, so the 300 checked at the end is the
        // challenge reward alone.
        var afterClaim = PlayerMan.Instance.GetDiamonds();
        var changes = new List<int>();
        // The listener records each change of the balance, so a reward paid twice, or paid and
        // taken back, would show even if the total came out right.
        NkEventDispatcher.Instance.AddEventListener(Constant.UpdateDiamonds, e => changes.Add(((DiamondsUpdate)e.data!).delta));
        Assert.Equal((1, "300", "Challenge 1"), (won.challengeId, won.lblReward!.text, won.item!.lblLevel!.text));
        Assert.Equal(2, PlayerMan.Instance.GetLevel()); // the run itself is booked as a normal pass
        Assert.True(GameMan.Instance.isChallenge);

        Tap(s.Game, won.Node.Find("Card/Claim")!);
        // The claim is already under way, so this second claim, the back key and the close button
        // must neither pay again nor close the dialog early.
        won.ClaimClicked();
        s.Game.Touches.PressBack();
        s.Game.RunFrames(2);
        won.CloseClicked();
        Assert.True(won.IsAlive()); // neither close nor the back key cut the claim short
        Assert.True(s.Game.RunUntil(() => QuilloGameView.instance != null && QuilloGameView.instance != view, 300));

        Assert.Equal(afterClaim + 300, PlayerMan.Instance.GetDiamonds());
        Assert.Equal(new[] { 300 }, changes);
        Assert.True(PlayerMan.Instance.IsChallengeCompleted(1));
        // The record sits in the settings file as JSON inside a JSON string, so its quotes are
        // escaped; the backslashes are removed before the search.
        Assert.Contains("\"1\":true", s.Game.SettingsFileText().Replace("\\", ""));
        Assert.False(GameMan.Instance.isChallenge);
        // The scene that follows is normal level 2, because the won run also raised the player's
        // level from 1.
        Assert.Equal(2, s.View.config.id);
        Assert.False(DialogManager.Instance.HasDialog());
    }

    [Theory]
    [InlineData("restart", true)]
    [InlineData("revive", true)]
    [InlineData("skip", false)]
    public void A_lost_challenge_run_stays_in_challenge_mode_only_when_its_fail_screen_plays_it_on(string exit, bool stillChallenge)
    {
        // A wall of 50 at distance 8 is more than the start piece can break in time, so the run is
        // lost without any steering.
        using var s = new GameplaySession(FixtureLevels.Level(40, FixtureLevels.Wall("W", 0, 8, 50)));
        VideosWatched(s);
        Enter(s, 2);
        s.StartRun();
        Assert.True(s.Game.RunUntil(() => Find<QuilloResultComponent>() != null, 700));
        var result = Find<QuilloResultComponent>()!;
        Assert.Single(Tracked(s.Game, "ChallengeFail"));
        Assert.Empty(Tracked(s.Game, "LevelFail"));
        // A lost challenge does not count towards the failures on normal levels.
        Assert.Equal(0, GameMan.Instance.failedCount);
        s.Game.RunFrames(20);

        switch (exit)
        {
            case "restart": Tap(s.Game, result.btnRestart!.Node); break;
            case "revive": result.ReviveClicked(); break;
            default: result.SkipClicked(); break;
        }
        s.Game.RunFrames(50);

        Assert.Equal(stillChallenge, GameMan.Instance.isChallenge);
        // The challenge number stays at 2 even after Skip has left the mode, so isChallenge and
        // not this number tells whether a challenge is being played.
        Assert.Equal(2, GameMan.Instance.challengeLevel);
        Assert.Null(Find<QuilloResultComponent>());
        GameMan.Instance.OnGameEnd(0.5f); // the next loss is booked by the mode the player is in now
        // A second loss makes the mode visible: still in the challenge it adds a second
        // ChallengeFail, and after Skip it adds a LevelFail and raises failedCount to 1.
        Assert.Equal(stillChallenge ? 2 : 1, Tracked(s.Game, "ChallengeFail").Count);
        Assert.Equal(stillChallenge ? 0 : 1, Tracked(s.Game, "LevelFail").Count);
        Assert.Equal(stillChallenge ? 0 : 1, GameMan.Instance.failedCount);
    }

    [Theory]
    [InlineData(false, 7, false)] // challenge mode off: no check
    [InlineData(true, 6, false)]  // on, but no challenge opens at level 7
    [InlineData(true, 7, true)]   // on, and challenge 2 opens at level 8
    public void With_challenge_mode_on_a_win_that_reaches_an_unlock_level_offers_that_challenge_before_the_next_level(bool enabled, int won, bool offered)
    {
        using var s = new LevelEndSession();
        GameMan.Instance.challenges.enabled = enabled;
        // The level is moved on by hand because the result screen is opened without a run. A win
        // at 7 puts the player at 8, where challenge 2 opens.
        PlayerMan.Instance.ForceSetLevel(won + 1);
        var loads = 0;
        s.Game.Runtime.Scenes.Loaded += _ => loads++;
        var result = QuilloResultComponent.CreateAndPop(true, won, 20, 1, null)!;
        result.ClaimClicked();
        // Either outcome ends the wait: the next level loads, or the offer appears in front of it.
        Assert.True(s.Game.RunUntil(() => loads > 0 || Find<QuilloChallengeUnlock>() != null, 400));
        var unlock = Find<QuilloChallengeUnlock>();
        Assert.Equal(offered, unlock != null);
        if (unlock == null) return;

        Assert.Equal((2, "450", "150"), (unlock.challengeId, unlock.lblReward!.text, unlock.lblDiamondUnlock!.text));
        // The next level is held back while the offer is open; closing the offer is what loads it,
        // and it loads once.
        Assert.Equal(0, loads);
        unlock.CloseClicked();
        s.Game.RunFrames(2);
        Assert.Equal(1, loads);
        Assert.False(GameMan.Instance.isChallenge);
        Assert.False(DialogManager.Instance.HasDialog());
    }

    /// <summary>
    /// The price of challenge 2 is 150. Exactly 150 is enough and leaves 0, while 149 stays
    /// untouched and brings up the dialog about lacking diamonds.
    /// </summary>
    [Theory]
    [InlineData(150, true)]
    [InlineData(149, false)]
    public void The_unlocked_dialogs_claim_enters_for_the_price_and_calls_back_with_no_won_dialog_after(int diamonds, bool enters)
    {
        using var s = new LevelEndSession();
        PlayerMan.Instance.ForceSetLevel(8);
        PlayerMan.Instance.AddDiamonds(diamonds, "test", "none", 0, false);
        var calls = 0;
        GameMan.Instance.CheckNewUnlockChallenge(() => calls++);
        var unlock = Find<QuilloChallengeUnlock>()!;
        unlock.ClaimClicked();
        s.Game.RunFrames(2);

        Assert.Equal(enters, GameMan.Instance.isChallenge);
        Assert.Equal(enters ? 0 : diamonds, PlayerMan.Instance.GetDiamonds());
        // The callback belongs to a successful entry. When the diamonds fall short it has not run,
        // so whatever waits on it does not go on.
        Assert.Equal(enters ? 1 : 0, calls);
        if (enters) Assert.Equal(new[] { """{"level":"2"}""" }, Tracked(s.Game, "ChallengeEnter"));
        else Assert.NotNull(Find<LackDiamondsComponent>());
        Assert.Null(Find<QuilloChallengeWin>());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(11)] // no such challenge
    public void Without_a_challenge_to_offer_the_unlock_check_calls_back_at_once_and_a_won_dialog_without_a_record_pays_nothing(int id)
    {
        using var s = new LevelEndSession();
        PlayerMan.Instance.ForceSetLevel(3);
        var calls = 0;
        GameMan.Instance.CheckNewUnlockChallenge(() => calls++);
        // No frame has run yet, so the callback was made inside the call itself. Code that passes
        // one must be ready for it before the method returns.
        Assert.Equal(1, calls);
        Assert.Null(Find<QuilloChallengeUnlock>());

        // Challenge mode is switched on first so that the won dialog has a mode to end. Its claim
        // with id 0 or 11 still calls back and leaves the mode, but pays nothing and does not mark
        // challenge 1 as completed.
        GameMan.Instance.StartChallenge(1);
        s.Game.RunFrames(2);
        var won = QuilloChallengeWin.CreateAndPop(id, () => calls++)!;
        won.ClaimClicked();
        s.Game.RunFrames(120);
        Assert.Equal(2, calls);
        Assert.Equal(0, PlayerMan.Instance.GetDiamonds());
        Assert.False(PlayerMan.Instance.IsChallengeCompleted(1));
        Assert.False(GameMan.Instance.isChallenge);
    }

    [Theory]
    [InlineData("close button")]
    [InlineData("back key")]
    [InlineData("close, back and claim")]
    public void The_won_dialogs_close_button_and_back_key_claim_the_reward_once_then_leave_challenge_mode(string pressed)
    {
        using var s = new LevelEndSession();
        GameMan.Instance.StartChallenge(3);
        s.Game.RunFrames(2);
        var won = QuilloChallengeWin.CreateAndPop(3, null)!;
        var reward = ConfigMan.Instance.GetChallengeConfig(3)!.rewardDiamond;

        // The two conditions pick the input for each case: "close button" only closes, "back key"
        // only presses back, and the third case does both and then claims as well.
        if (pressed != "back key") won.CloseClicked();
        if (pressed != "close button") s.Game.Touches.PressBack();
        s.Game.RunFrames(2);
        if (pressed.Contains("claim")) won.ClaimClicked();
        // Close and back do not remove the dialog; they start the claim, and the dialog stays
        // until that has finished.
        Assert.True(won.IsAlive() && won.claiming);
        Assert.True(s.Game.RunUntil(() => !won.IsAlive(), 300));

        Assert.Equal(reward, PlayerMan.Instance.GetDiamonds());
        Assert.True(PlayerMan.Instance.IsChallengeCompleted(3));
        Assert.False(GameMan.Instance.isChallenge);
        // Claim reports false for a challenge already completed, and the balance checked after it
        // has not moved.
        Assert.False(GameMan.Instance.challenges.Claim(3)); // a completed challenge never pays again
        Assert.Equal(reward, PlayerMan.Instance.GetDiamonds());
    }

    [Theory]
    [InlineData("back right after the entry")]
    [InlineData("back after a lost run played on")]
    [InlineData("home from a fail screen")]
    public void Every_way_out_of_a_challenge_run_but_playing_on_ends_challenge_mode_and_the_next_run_is_a_normal_one(string way)
    {
        using var s = new GameplaySession(FixtureLevels.Level(40, FixtureLevels.Wall("W", 0, 8, 50)));
        Enter(s, 2);
        if (way == "back after a lost run played on")
        {
            // OnGameEnd books the loss and ends challenge mode, PlayOnLost restores the mode, and
            // entering the game scene then starts the challenge again. With the last two swapped,
            // the scene would be entered while the mode is still off.
            GameMan.Instance.OnGameEnd(0.3f);
            GameMan.Instance.challenges.PlayOnLost();
            GameMan.Instance.CheckAndEnterGameScene();
            s.Game.RunFrames(3);
        }
        if (way == "home from a fail screen") GameMan.Instance.OnGameEnd(0.3f);
        // On the fail screen the mode is already off, before the player has chosen anything.
        Assert.Equal(way != "home from a fail screen", GameMan.Instance.isChallenge);

        // The back button leads home from the game view; the other case loads the home scene
        // directly, as if leaving from the fail screen.
        if (way.StartsWith("back", StringComparison.Ordinal)) Tap(s.Game, s.View.ndBack!);
        else Runtime.Current.Scenes.LoadScene(QuilloMainHome.SceneName);
        s.Game.RunFrames(3);
        Assert.Equal(QuilloMainHome.SceneName, Runtime.Current.Scenes.ActiveScene);
        GameMan.Instance.challenges.PlayOnLost(); // nothing lost is left to play on
        Assert.False(GameMan.Instance.isChallenge);

        GameMan.Instance.CheckAndEnterGameScene();
        s.Game.RunFrames(3);
        // The title and the LevelFail event check the same thing from two sides: the run is both
        // shown and booked as a normal one.
        Assert.Equal("Level 1", s.View.startLevelText!.text);
        GameMan.Instance.OnGameEnd(0.5f);
        Assert.Single(Tracked(s.Game, "LevelFail"));
    }

    [Fact]
    public void A_challenge_run_is_titled_by_its_challenge_with_its_reward_and_no_row_of_normal_levels()
    {
        using var s = new GameplaySession(FixtureLevels.Level(12));
        // The normal run is checked first, so the differences below come from entering the
        // challenge and not from how the scene was built.
        Assert.Equal("Level 1", s.View.startLevelText!.text);
        Assert.False(s.View.lblChallengeReward!.Node.ActiveSelf);
        Assert.True(s.View.ndLevelStep!.ActiveSelf);

        Enter(s, 2);
        // The reward is read from the config, so the text is checked against the configured amount
        // and not a copy of it.
        var reward = ConfigMan.Instance.GetChallengeConfig(2)!.rewardDiamond;
        Assert.Equal("Challenge 2", s.View.startLevelText!.text);
        Assert.True(s.View.lblChallengeReward!.Node.ActiveSelf);
        Assert.Equal($"Win it for {reward} diamonds", s.View.lblChallengeReward.text);
        Assert.False(s.View.ndLevelStep!.ActiveSelf);

        s.StartRun();
        s.Game.RunFrames(30);
        // Starting the run must not put the normal level's title back or hide the reward.
        // ActiveInHierarchy also fails if a parent of the label was switched off, which ActiveSelf
        // would miss.
        Assert.Equal("Challenge 2", s.View.startLevelText.text);
        Assert.True(s.View.lblChallengeReward.Node.ActiveInHierarchy);
    }
}
