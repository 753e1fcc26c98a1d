using System.Collections;
using System.Numerics;
using FormDash.Engine;

namespace FormDash.Game;

// A lost run: the end-of-run checks, the star rescue, the video every seventh counted loss, the lose panel with
// its continues (100 stars, then a rewarded video), and the restart under the cover panel.
public partial class MainGameScript
{
    public const string RewardedPlacement = "rewardedVideo";
    public const string VideoPlacement = "video";

    /// <summary>Counted losses from which a video is shown at a loss.</summary>
    public const float LossesPerVideo = 7;

    /// <summary>The price of the first continue, and the stars a star rescue gives.</summary>
    public const float ContinuePrice = 100;

    private static readonly WaitForSeconds HalfSecond = new(0.5f);

    private float ContinueState => sl.Get(Continued);

    /// <summary>A paid continue is on offer: none used yet and enough stars.</summary>
    private bool PaidContinueOffered => Daily is null && ContinueState == 0 && sl.Get(D.Stars) >= ContinuePrice;

    private bool RewardedReady => Runtime.Ads?.IsReady(RewardedPlacement) ?? false;

    /// <summary>Ends the run (a second call while lost does nothing).</summary>
    public void Lose()
    {
        if (IsLose) return;
        IsLose = true;
        Move = false;
        StopCountIn();
        Runtime.Metrics.Increment("runsLost");
        Runtime.Sounds.Play("crash");

        CheckTasks(-11);
        CheckTasks(2);
        SaveProgress();
        DailyEnded(sl.Get(Points_count));

        IsAddStars = false;
        var rescue = OwnedProduct(StarRescueId);
        if (rescue is not null && sl.Get(rescue.count) > 0 && sl.Get(D.Stars) < ContinuePrice)
        {
            sl.Set(ref D.Stars, sl.Get(D.Stars) + ContinuePrice);
            sl.Set(ref rescue.count, sl.Get(rescue.count) - 1);
            ProductsUsed++;
            SaveProgress();
            IsAddStars = true;
        }

        sl.Set(ref D.Trys, sl.Get(D.Trys) + 1);
        SaveProgress();

        if (sl.Get(D.Trys) >= LossesPerVideo)
        {
            var ads = Runtime.Ads;
            if (ads is not null && ads.IsReady(RewardedPlacement)) ads.Show(RewardedPlacement, HandleShowResultRewardedvideo);
            else if (ads is not null && ads.IsReady(VideoPlacement)) ads.Show(VideoPlacement, HandleShowResultvideo);
            else
            {
                Runtime.Log.Write(GameLogSource.Run, "Not ready");
                ShowInfo();
            }
        }
        else
        {
            ShowInfo();
        }
    }

    /// <summary>The rewarded video at a loss: a finished or skipped one starts the count again from 0, a failed one from 2.</summary>
    public void HandleShowResultRewardedvideo(ShowResult result) =>
        AfterLossVideo(result is ShowResult.Finished or ShowResult.Skipped ? 0 : 2);

    /// <summary>The plain video at a loss: a finished one starts the count again from 0, a skipped or failed one from 2.</summary>
    public void HandleShowResultvideo(ShowResult result) =>
        AfterLossVideo(result is ShowResult.Finished ? 0 : 2);

    private void AfterLossVideo(float trys)
    {
        sl.Set(ref D.Trys, trys);
        SaveProgress();
        // The lose panel opens only while this run is still lost in a live scene.
        if (IsLose && Scene is { IsLive: true }) ShowInfo();
    }

    /// <summary>Shows the lose panel with the totals and offers the continue the run still has.</summary>
    public void ShowInfo()
    {
        if (IsAdd == 1 && SettingFlag(1))
        {
            if (Results.Count > 0 && sl.Get(Results[0].GetRewardButton_onClick_id) == -5) Results.RemoveAt(0);
            if (prewchcount == 0 && !IsResultShowing) ChallengeResultPanelAnimEnd();
        }

        ShowTotals();
        ShowRunFigures();
        Fire(CounterPanel, "Open");
        Fire(Lose_panel, "Show");

        IsContinueButtonShowing = false;
        if (PaidContinueOffered)
        {
            Resume_button_text.Value = IsAddStars ? Texts.Resume_button_text_1 : Texts.Resume_button_text_2;
            IsAddStars = false;
            IsContinueButtonShowing = true;
            Fire(Resume_button, "Show");
        }
        else if (ContinueState != 1)
        {
            Fire(Resume_button, "Just hide");
        }
        else
        {
            StartWaitingForAd();
        }
    }

    private void StartWaitingForAd()
    {
        if (WaiterForAd is { IsRunning: true }) return;
        WaiterForAd = StartRoutine(WaitForAd());
    }

    private void StopWaitingForAd()
    {
        StopRoutine(WaiterForAd);
        WaiterForAd = null;
    }

    /// <summary>While the video continue is on offer, shows the continue button whenever a rewarded video is
    /// ready and hides it when none is, checking every half second.</summary>
    public IEnumerator WaitForAd()
    {
        while (true)
        {
            yield return HalfSecond;
            if (ContinueState != 1) continue;
            var ready = RewardedReady;
            if (ready && !IsContinueButtonShowing)
            {
                Resume_button_text.Value = Texts.Resume_button_text_3;
                IsContinueButtonShowing = true;
                Fire(Resume_button, "Show");
            }
            else if (!ready && IsContinueButtonShowing)
            {
                IsContinueButtonShowing = false;
                Fire(Resume_button, "Just hide");
            }
        }
    }

    /// <summary>The continue button: pays 100 stars, starts the rewarded video, or resumes after it.</summary>
    public void Continue()
    {
        // A run of the day ends at its first loss.
        if (!IsLose || Daily is not null) return;
        var state = ContinueState;
        if (state == 0 && sl.Get(D.Stars) >= ContinuePrice)
        {
            sl.Set(ref Continued, 1);
            sl.Set(ref D.Stars, sl.Get(D.Stars) - ContinuePrice);
            SaveProgress();
            Resume();
        }
        else if (state == 1 && IsContinueButtonShowing)
        {
            // Only while the video continue is on offer: once its video was skipped or failed, nothing more is.
            StopWaitingForAd();
            var ads = Runtime.Ads;
            if (ads is not null && ads.IsReady(RewardedPlacement))
            {
                sl.Set(ref Continued, 3);
                ads.Show(RewardedPlacement, HandleShowResultRewardedvideoAfterContinue);
            }
            else
            {
                // No video after all: keep watching, so the button comes back once one is ready.
                StartWaitingForAd();
            }
        }
        else if (state == 2)
        {
            sl.Set(ref Continued, 4);
            Resume();
        }
    }

    /// <summary>The rewarded video of the second continue: finished, the next press resumes; skipped or failed,
    /// no further continue is offered for this loss.</summary>
    public void HandleShowResultRewardedvideoAfterContinue(ShowResult result)
    {
        if (!IsLose || ContinueState != 3) return;
        if (result == ShowResult.Finished)
        {
            sl.Set(ref Continued, 2);
            UpdateGame();
            Resume_button_text.Value = Texts.Press_when_you_are_ready;
            ShowReadyToGoOn();
        }
        else
        {
            sl.Set(ref Continued, 1);
            IsContinueButtonShowing = false;
            Fire(Resume_button, "Just hide");
        }
    }

    /// <summary>The run goes on from where it stopped, at the speed it had, once the way ahead is clear and the
    /// count-in has run.</summary>
    private void Resume()
    {
        Runtime.Sounds.Play("continue");
        UpdateGame();
        IsContinueButtonShowing = false;
        Fire(Resume_button, "Hide");
        Fire(Lose_panel, "Hide");
        HideReadyToGoOn();
        ShowTotals();
        Fire(CounterPanel, "Continue");
        IsLose = false;
        StartCountIn();
    }

    /// <summary>The restart button: shows the cover panel, whose "Show" ends in <see cref="Restart"/>.</summary>
    public void StartRestarting()
    {
        if (!IsLose || IsStartRestarting || operation is not null) return;
        Runtime.Sounds.Play("button");
        StopWaitingForAd();
        IsInitialized = false;
        IsStartRestarting = true;

        Fire(Front_panel, "Show");
        var cover = Front_panel.GetComponent<Image>();
        if (cover is not null && !cover.RaycastTarget) cover.RaycastTarget = true;

        Fire(CounterPanel, "Hide");
        var offered = PaidContinueOffered || ContinueState == 1;
        Fire(Resume_button, IsContinueButtonShowing && offered ? "Hide" : "Just hide");
        IsContinueButtonShowing = false;
        Fire(Lose_panel, "Hide");

        var bodyAnimator = GetComponent<Animator>();
        if (bodyAnimator is not null) bodyAnimator.Speed = 50;
    }

    /// <summary>The end of the cover panel's "Show": lets a pending menu load take over, or reloads the progress
    /// and sets up a new run under the cover.</summary>
    public void Restart()
    {
        if (!IsStartRestarting)
        {
            if (operation is not null) operation.AllowSceneActivation = true;
            return;
        }

        Transform.Position = Vector3.Zero;
        var c = D.startCount;
        IsDataLoaded = LoadProgress(out var goOn);
        if (goOn) IsDataLoaded = true;   // the storage keeps nothing: the next run goes on with the record in memory
        if (!IsDataLoaded)
        {
            // The reload made a fresh default record; the menu starts over from it.
            Runtime.Scenes.LoadScene(0);
            return;
        }

        Left_value = sl.Rekey(Left_value, c);
        Current_form = sl.Rekey(Current_form, c);
        Right_value = sl.Rekey(Right_value, c);
        foreach (var result in Results) result.GetRewardButton_onClick_id = sl.Rekey(result.GetRewardButton_onClick_id, c);

        Initialize(0);

        ShowReadyView();
        Fire(Front_panel, "Hide");

        IsStartRestarting = false;
        IsStarted = true;
        IsLose = false;
    }
}
