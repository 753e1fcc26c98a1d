using FormDash.Engine;

namespace FormDash.Game;

public partial class MainGameScript
{
    public void Start() { }

    public void Initialize(int type) { _ = type; }

    public void StartMoving() { }

    public void FixedUpdate() { }

    public void Update() { }

    public void UpdateGame() { }

    public void LoadSettings() { }

    public void Menu() { }
}
