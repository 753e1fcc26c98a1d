using System.Collections;
using FormDash.Engine;

namespace FormDash.Game;

// The offer: after ten runs since the last claim, 20 stars and 20 coins for a rewarded video watched to the end.
public partial class Main_menu
{
    /// <summary>Runs since the last claim that open the offer.</summary>
    public const int OfferRuns = 10;

    /// <summary>Stars and coins the offer grants.</summary>
    public const int OfferReward = 20;

    /// <summary>Seconds between two looks at the advertising service's readiness.</summary>
    public const float OfferPollSeconds = 0.5f;

    public const string RewardedPlacement = "rewardedVideo";

    private RoutineHandle? _waitForVideo;

    /// <summary>A video of the offer is playing; its result has not come yet.</summary>
    private bool _offerPlaying;

    private float TrysForOffer => sl.Get(sl.data.Trys_for_offer);

    private bool VideoReady => Runtime.Ads?.IsReady(RewardedPlacement) == true;

    /// <summary>Step 7 of the start: the offer's text, the button shown once the runs are reached (not yet usable),
    /// and the wait for a video.</summary>
    private void ShowOfferAtStart()
    {
        ShowOfferText();
        var open = TrysForOffer >= OfferRuns;
        if (Offer_button is not null)
        {
            Offer_button.GameObject.SetActive(open);
            Offer_button.Interactable = false;
        }
        // A start sequence run again (the developer's test aid) keeps one wait, not one per run.
        StopRoutine(_waitForVideo);
        _waitForVideo = StartRoutine(WhenAdvertisementReady());
    }

    /// <summary>The offer's text: the reward once the runs are reached, else the runs still missing.</summary>
    private void ShowOfferText()
    {
        if (Offer_text is null) return;
        var t = TrysForOffer;
        Offer_text.Value = t >= OfferRuns
            ? Words.Fill(Words.Offer_text, OfferReward, OfferReward)
            : Words.Fill(Words.Offer_text_require, Num(OfferRuns - t));
    }

    /// <summary>Waits until a rewarded video is ready, then makes the offer usable when it is open.</summary>
    public IEnumerator WhenAdvertisementReady()
    {
        var wait = new WaitForSeconds(OfferPollSeconds);
        while (!VideoReady) yield return wait;
        if (Offer_button is null) yield break;
        if (TrysForOffer >= OfferRuns)
        {
            Offer_button.GameObject.SetActive(true);
            Offer_button.Interactable = VideoReady;
        }
        else
        {
            Offer_button.Interactable = false;
            Offer_button.GameObject.SetActive(false);
        }
    }

    /// <summary>Bound to the offer button: plays the rewarded video when the offer is open and a video is ready.</summary>
    public void Accept_offer()
    {
        if (_offerPlaying || TrysForOffer < OfferRuns || !VideoReady) return;
        _offerPlaying = true;
        Runtime.Sounds.Play("button");
        if (Offer_button is not null) Offer_button.Interactable = false;
        Runtime.Ads!.Show(RewardedPlacement, HandleShowResultRewardedvideo);
    }

    /// <summary>The video's result: watched to the end grants the reward and closes the offer; skipped or failed
    /// grants nothing and offers it again.</summary>
    public void HandleShowResultRewardedvideo(ShowResult result)
    {
        _offerPlaying = false;
        if (GameObject is null || GameObject.IsDestroyed) return;
        if (result == ShowResult.Finished)
        {
            if (Offer_button is not null)
            {
                Offer_button.Interactable = false;
                Offer_button.GameObject.SetActive(false);
            }
            var d = sl.data;
            sl.Set(ref d.Trys_for_offer, 0);
            sl.Grant(ref d.Stars, OfferReward, "the stars");
            sl.Grant(ref d.Coins, OfferReward, "the coins");
            ShowTotals();
            SaveProgress();
            // The reward's moment: the sound, and both totals swell with sparks.
            Runtime.Sounds.Play("purchase");
            Celebrate(Stars);
            Celebrate(Coins);
            if (Offer_text is not null) Offer_text.Value = Words.Fill(Words.Offer_text_require, OfferRuns);
            return;
        }
        if (Offer_text is not null) Offer_text.Value = Words.Fill(Words.Offer_text, OfferReward, OfferReward);
        if (Offer_button is not null)
        {
            Offer_button.Interactable = true;
            Offer_button.GameObject.SetActive(true);
        }
    }
}
