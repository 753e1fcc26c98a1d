namespace FormDash.Game;

public partial class MainGameScript
{
    public void LeftChooseStage1Start() { }

    public void RightChooseStage1Start() { }

    public void LeftChooseStage1Complete(bool NoAnim) { _ = NoAnim; }

    public void RightChooseStage1Complete(bool NoAnim) { _ = NoAnim; }
}
