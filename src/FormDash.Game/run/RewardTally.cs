using FormDash.Engine;

namespace FormDash.Game;

/// <summary>The run's "+N" for its pickups, on the counter panels at the top of the screen instead of in the lane:
/// rewards of one kind that come in quick succession add up in one label ("+7" for a star, a big star and a star),
/// which pops at each one, holds while more come, then rises a little and fades. It only shows what the run
/// counted, so nothing the game decides depends on it.</summary>
public sealed class RewardTally : Component, IUpdate
{
    /// <summary>Seconds a tally waits for another reward of its kind before it goes.</summary>
    public const float Gap = 1.1f;

    /// <summary>Seconds it takes to rise and fade once it goes.</summary>
    public const float Fade = 0.45f;

    public Text? Stars;
    public Text? Coins;

    private readonly Tally _stars = new(), _coins = new();

    /// <summary>The sum the star and the coin labels show now (0 when none shows), for tests.</summary>
    public float StarsShown => _stars.Shown;
    public float CoinsShown => _coins.Shown;

    public void AddStars(float amount) => _stars.Add(amount);

    public void AddCoins(float amount) => _coins.Add(amount);

    public void Update()
    {
        var dt = Time.DeltaTime;
        _stars.Step(dt, Stars);
        _coins.Step(dt, Coins);
    }

    private sealed class Tally
    {
        private float _sum, _age = float.PositiveInfinity, _shownSum = float.NaN;
        private float _restY = float.NaN;

        public float Shown => _age < Gap + Fade ? _sum : 0;

        public void Add(float amount)
        {
            if (!(amount > 0)) return;
            if (!(_age < Gap + Fade)) _sum = 0;
            _sum += amount;
            _age = 0;
        }

        public void Step(float dt, Text? label)
        {
            if (label is null) return;
            var t = label.Transform;
            if (float.IsNaN(_restY)) _restY = t.LocalPosition.Y;
            if (!(_age < Gap + Fade))
            {
                if (label.Color.A > 0) label.Color = label.Color.WithAlpha(0);
                return;
            }
            if (_sum != _shownSum)
            {
                _shownSum = _sum;
                label.Value = DisplayText.Plus(_sum);
            }
            // A pop at each reward, a hold, then a short rise as it fades.
            var pop = _age < 0.15f ? 1.3f - 2f * _age : 1f;
            var going = MathF.Max(0, _age - Gap) / Fade;
            label.Color = label.Color.WithAlpha(1 - going);
            t.LocalScale = new System.Numerics.Vector3(pop);
            t.LocalPosition = t.LocalPosition with { Y = _restY + 30 * going };
            _age += dt;
        }
    }
}
