using FormDash.Engine;

namespace FormDash.Game;

// The boosters of a run: the row of booster buttons rebuilt from the owned products, and what each booster does
// when pressed. Every use but the crystal breakers' takes one from the owned count and saves before its effect.
public partial class MainGameScript
{
    /// <summary>The names of the booster buttons as the English language file holds them: name k labels the k-th
    /// product (in id order) whose button use is 0 or 2. A run shows its language's names
    /// (<see cref="Language.Booster_names"/>); a language without one of them shows this one.</summary>
    public static readonly string[] ButtonNames =
        ["COTTAW3", "Catchers", "COTTAW5", "OTS1", "Crystal breakers", "Multipliers A", "Multipliers B"];

    /// <summary>Product ids of the boosters.</summary>
    public const int Cottaw3Id = 0, CatchersId = 1, Cottaw5Id = 2, Ots1Id = 3, CrystalBreakersId = 4, MultiplierAId = 6, MultiplierBId = 11;

    /// <summary>Button use: a button while owned; never a button; a button while owned and crystals lie on the track.</summary>
    public const float ButtonAlways = 0, ButtonNever = 1, ButtonWithCrystals = 2;

    // The row's entries and the click actions are kept from one rebuild to the next, so a rebuild (after every
    // gate) allocates nothing once each label has been written.
    private readonly List<Product_button> _row = new();
    private readonly List<Product_button> _rowPool = new();
    private readonly Dictionary<(int Name, float Count), string> _labels = new();
    private readonly List<SceneObject> _obstacles = new();
    private readonly List<SceneObject> _crystalWalk = new();

    /// <summary>A press on a booster button whose booster was replaced by another less than this long ago does
    /// nothing: the row closes up when a booster runs out, and a second quick press meant for it would spend the
    /// booster that moved under the finger.</summary>
    public const float SlotSettleSeconds = 0.3f;

    // Per button position: the product it offers, when that last changed (unscaled seconds), and its click action.
    private int[] _slotIds = [];
    private float[] _slotChangedAt = [];
    private Action[] _slotActions = [];

    /// <summary>The entries of the last rebuild, blank tail included (read by tests and the autoplay bot).</summary>
    public IReadOnlyList<Product_button> ButtonRow => _row;

    /// <summary>Rebuilds the booster buttons from the owned products and the crystal list.</summary>
    public void UpdateButtons()
    {
        ResetRow();
        var j = 0;
        var k = 0;
        // A run of the day offers no booster, whatever the player owns.
        var products = Daily is not null ? [] : D?.Products ?? [];
        var crystals = Crystals.Count > 0;
        for (var i = 0; i < products.Length; i++)
        {
            var product = products[i];
            if (product is null) continue;
            var c = sl.Get(product.count);
            var u = sl.Get(product.button_use);
            if (c > 0 && u != ButtonNever)
            {
                if (j + 1 >= _row.Count) _row.Add(Blank());
                if (u == ButtonAlways || (u == ButtonWithCrystals && crystals))
                {
                    // A save with more button products than there are names gets no further buttons.
                    if (k < ButtonNames.Length)
                    {
                        var entry = _row[j];
                        entry.text = Label(k, c);
                        entry.id = (int)MathF.Truncate(sl.Get(product.id));
                        entry.show = true;
                    }
                    k++;
                    j++;
                }
                else if (u == ButtonWithCrystals)
                {
                    // No crystal on the track: the button keeps its position, hidden.
                    _row[j].show = false;
                    k++;
                    j++;
                }
            }
            else if (u == ButtonAlways || u == ButtonWithCrystals)
            {
                _row[j].show = false;
                k++;
            }
        }

        var bound = Math.Min(Math.Min(Buttons.Length, ButtonNames.Length), _row.Count);
        for (var b = 0; b < bound; b++) ShowButton(b, _row[b]);
        // Buttons past the row have nothing to offer: they hide rather than keep a product that is gone.
        for (var b = bound; b < Math.Min(Buttons.Length, ButtonNames.Length); b++)
            if (Buttons[b] is { } stale) SetAnimatorBool(stale, "IsShowing", false);
    }

    private void ShowButton(int b, Product_button entry)
    {
        var obj = Buttons[b];
        if (obj is null) return;
        var label = obj.GetComponentInChildren<Text>();
        if (label is not null && label.Value != entry.text) label.Value = entry.text;
        var id = entry.show ? entry.id : -1;
        if (_slotIds.Length != Buttons.Length)
        {
            _slotIds = Enumerable.Repeat(-1, Buttons.Length).ToArray();
            _slotChangedAt = new float[Buttons.Length];
            _slotActions = new Action[Buttons.Length];
        }
        if (_slotIds[b] != id)
        {
            // Only one booster taking another's place counts: a button that comes up where none showed (the
            // breakers at a crystal's touch) is meant to be pressed at once.
            _slotChangedAt[b] = _slotIds[b] >= 0 && id >= 0 ? Time.UnscaledTimeSinceStart : float.NegativeInfinity;
            _slotIds[b] = id;
        }
        var button = obj.GetComponent<Button>();
        if (button is not null)
        {
            button.OnClick.RemoveAllListeners();
            button.OnClick.AddListener(_slotActions[b] ??= () => PressSlot(b));
        }
        if (entry.show && obj.GetComponent<BoosterIcon>() is { } icon)
            icon.Show(entry.id, OwnedProduct(entry.id) is { } p ? sl.Get(p.effect) : 0);
        SetAnimatorBool(obj, "IsShowing", entry.show);
    }

    /// <summary>The button's label in the run's language: its format ("{1} - {0}" in English) filled with the
    /// button's name and the owned count, e.g. "COTTAW3 - 2".</summary>
    private string Label(int k, float count)
    {
        if (_labels.TryGetValue((k, count), out var text)) return text;
        if (_labels.Count > 256) _labels.Clear();
        var texts = Texts;
        var name = k < texts.Booster_names.Length && texts.Booster_names[k].Length > 0 ? texts.Booster_names[k] : ButtonNames[k];
        text = Fill(texts.Booster_button_text, Num(count), name);
        _labels[(k, count)] = text;
        return text;
    }

    /// <summary>A press on booster button <paramref name="b"/>: its product's booster, unless the product it offers
    /// changed within the last <see cref="SlotSettleSeconds"/>.</summary>
    private void PressSlot(int b)
    {
        if (b >= _slotIds.Length || Time.UnscaledTimeSinceStart - _slotChangedAt[b] < SlotSettleSeconds) return;
        use_Product(_slotIds[b]);
    }

    private void ResetRow()
    {
        foreach (var entry in _row) _rowPool.Add(entry);
        _row.Clear();
        _row.Add(Blank());
    }

    private Product_button Blank()
    {
        if (_rowPool.Count == 0) return new Product_button("", -1, false);
        var entry = _rowPool[^1];
        _rowPool.RemoveAt(_rowPool.Count - 1);
        entry.Clear();
        return entry;
    }

    /// <summary>The click action of every booster button: does nothing until the run has been set up.</summary>
    public void use_Product(int id)
    {
        if (!IsStarted) return;
        switch (id)
        {
            case Cottaw3Id:
            case Cottaw5Id:
                use_COTTAW(id);
                break;
            case CatchersId:
                use_Catcher();
                break;
            case Ots1Id:
                use_OTS1();
                break;
            case CrystalBreakersId:
                use_CrystalBreakers();
                break;
            case MultiplierAId:
            case MultiplierBId:
                use_Multiplier(id);
                break;
        }
    }

    /// <summary>The catcher: the body's "Use" animation switches its catcher on for a few seconds.</summary>
    public void use_Catcher()
    {
        if (Take(CatchersId) is null) return;
        Fire(GameObject, "Use");
        UpdateGame();
    }

    /// <summary>Clears the obstacles of the next pieces (reach = the product's effect): they fade and the body
    /// passes them in any form.</summary>
    public void use_COTTAW(int id)
    {
        var product = Take(id);
        if (product is null) return;
        if (Tracks.Count > 0)
        {
            var skip = Tracks[0].CompareTag("First track") ? 1 : SkipByThreshold();
            var end = Reach(skip, sl.Get(product.effect));
            for (var t = skip; t < end; t++)
            {
                CollectObstacles(Tracks[t]);
                foreach (var obstacle in _obstacles)
                {
                    Fire(obstacle, "When inactive");
                    var collider = FirstCollider(obstacle);
                    if (collider is not null) collider.Enabled = false;
                }
            }
            _obstacles.Clear();
        }
        UpdateGame();
    }

    /// <summary>Turns the obstacles of the next pieces (reach = the product's effect) into coins.</summary>
    public void use_OTS1()
    {
        var product = Take(Ots1Id);
        if (product is null) return;
        if (Tracks.Count > 0)
        {
            var skip = SkipByThreshold();
            var end = Reach(skip, sl.Get(product.effect));
            var rotation = Coin.Transform.Rotation;
            for (var t = skip; t < end; t++)
            {
                CollectObstacles(Tracks[t]);
                foreach (var obstacle in _obstacles)
                {
                    var parent = obstacle.Transform.Parent;
                    var at = obstacle.Transform.Position;
                    // Off at once, so the body meets nothing of it before it is gone at the end of the frame.
                    obstacle.SetActive(false);
                    Destroy(obstacle);
                    Instantiate(Coin, at, rotation, parent);
                }
            }
            _obstacles.Clear();
        }
        UpdateGame();
    }

    /// <summary>Breaks the crystals the body touches, one owned crystal breaker per crystal.</summary>
    public void use_CrystalBreakers()
    {
        var product = Usable(CrystalBreakersId);
        if (product is null) return;
        _crystalWalk.Clear();
        _crystalWalk.AddRange(Crystals);
        foreach (var obj in _crystalWalk)
        {
            var crystal = obj is { IsDestroyed: false } ? obj.GetComponent<Crystal>() : null;
            if (crystal is null || crystal.IsBreaked || !(sl.Get(product.count) > 0)) continue;
            sl.Set(ref product.count, sl.Get(product.count) - 1);
            ProductsUsed++;
            SaveProgress();
            Crystals.Remove(obj);
            crystal.Break();
            CheckTasks(3);
            UpdateGame();
        }
        _crystalWalk.Clear();
        UpdateGame();
    }

    /// <summary>Sets the pickup multiplier to the product's effect (replacing the one in force).</summary>
    public void use_Multiplier(int id)
    {
        var product = Take(id);
        if (product is null) return;
        sl.Set(ref Multiplication, sl.Get(product.effect));
        ShowMultiplier();
        UpdateGame();
    }

    /// <summary>A pickup the catcher touched, taken as if the body had entered its trigger.</summary>
    public void Catch(BoxCollider pickup)
    {
        if (IsLose || !pickup.IsLive) return;
        var taken = pickup.GameObject.CompareTag("Star") || pickup.GameObject.CompareTag("Big star")
            ? pickup.GameObject
            : pickup.Transform.Parent?.GameObject;
        OnTriggerEnter(pickup);
        // Gone at once, so the body's own box cannot take it again before the end of the frame.
        taken?.SetActive(false);
    }

    /// <summary>The owned product <paramref name="id"/> when a booster may use it: the run not lost, the progress
    /// loaded and at least one owned.</summary>
    private Product? Usable(int id)
    {
        if (IsLose || !IsDataLoaded || id < 0) return null;
        var product = OwnedProduct(id);
        return product is not null && sl.Get(product.count) > 0 ? product : null;
    }

    /// <summary>Takes one of product <paramref name="id"/> and saves; null (nothing taken) when it may not be used.</summary>
    private Product? Take(int id)
    {
        var product = Usable(id);
        if (product is null) return null;
        sl.Set(ref product.count, sl.Get(product.count) - 1);
        ProductsUsed++;
        SaveProgress();
        return product;
    }

    /// <summary>1 when the body is past the threshold on the oldest piece, else 0. The threshold is half the sum of
    /// the oldest surface's position and length, less the depth place and size of the worn form's first child.</summary>
    private int SkipByThreshold()
    {
        var surface = Tracks[0].Transform.Find("Surface");
        if (surface is null) return 0;
        var threshold = (surface.Position.Z + surface.LocalScale.Z) * 0.5f;
        var c = MathF.Truncate(sl.Get(Current_form));
        if (c >= 0 && c < Forms.Length && Forms[(int)c].Transform.ChildCount > 0)
        {
            var f = Forms[(int)c].Transform.GetChild(0);
            threshold -= f.LocalPosition.Z + f.LocalScale.Z;
        }
        return Transform.Position.Z > threshold ? 1 : 0;
    }

    /// <summary>The end of the pieces a booster of reach <paramref name="reach"/> acts on: reach pieces from
    /// <paramref name="skip"/>, stopping at the newest piece when the run holds fewer.</summary>
    private int Reach(int skip, float reach)
    {
        if (!(reach > 0)) return skip;
        return (int)Math.Min(skip + Math.Ceiling((double)reach), Tracks.Count);
    }

    /// <summary>The objects tagged "Obstacle" below <paramref name="piece"/>, into <see cref="_obstacles"/>.</summary>
    private void CollectObstacles(SceneObject piece)
    {
        _obstacles.Clear();
        CollectObstacles(piece.Transform);
    }

    private void CollectObstacles(Transform parent)
    {
        for (var i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i).GameObject;
            if (!child.ActiveInHierarchy) continue;
            if (child.CompareTag("Obstacle")) _obstacles.Add(child);
            CollectObstacles(child.Transform);
        }
    }

    /// <summary>The obstacle's first collider, on itself or among its children.</summary>
    private static BoxCollider? FirstCollider(SceneObject obstacle) => obstacle.GetComponentInChildren<BoxCollider>();
}
