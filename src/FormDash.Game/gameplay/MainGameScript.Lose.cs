using System.Collections;
using FormDash.Engine;

namespace FormDash.Game;

public partial class MainGameScript
{
    public void Lose() { }

    public void ShowInfo() { }

    public void Continue() { }

    public void HandleShowResultRewardedvideo(ShowResult result) { _ = result; }

    public void HandleShowResultvideo(ShowResult result) { _ = result; }

    public void HandleShowResultRewardedvideoAfterContinue(ShowResult result) { _ = result; }

    public IEnumerator WaitForAd() { yield break; }

    public void StartRestarting() { }

    public void Restart() { }
}
