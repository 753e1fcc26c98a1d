using FormDash.Engine;

namespace FormDash.Game;

public partial class MainGameScript
{
    public void OnTriggerEnter(BoxCollider other) { _ = other; }

    public void OnCollisionEnter(Collision collision) { _ = collision; }

    public void OnCollisionExit(Collision collision) { _ = collision; }

    public void Star_touch(int type) { _ = type; }

    public void Coin_touch(float value) { _ = value; }

    public void Surprise_chest_touch() { }

    public void Control_freezer_touch() { }

    public void Obstacle_touch() { }
}
