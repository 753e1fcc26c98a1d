using System.Numerics;
using FormDash.Engine;

namespace FormDash.Game;

/// <summary>The controller of the track viewer (scene 2): every piece of every track set lies in one row along z,
/// and the camera travels along it. The previous and next buttons (Left/A, Right/D) glide to the neighbouring
/// piece's gate; a drag or the mouse wheel on the view moves the camera freely. The card names the piece nearest
/// the camera: its set, its place in the set and the form its gate lets through. The back button (Escape) opens the
/// menu through the relay's <c>OpenMenu</c>.
/// <para>The drag and the wheel reach the viewer through a scroll view over the whole canvas: its offset, in canvas
/// units, is the camera's distance from the last piece, so scrolling up (or dragging the track down) moves the
/// camera forward.</para></summary>
public sealed class TrackViewer : Component, IStart, IUpdate
{
    /// <summary>Canvas units of drag or wheel per track width of camera travel.</summary>
    public const float CanvasPerWidth = 156f;

    /// <summary>How quickly the camera closes on where it is sent (share of the distance per second, exponential).</summary>
    public const float Glide = 9f;

    /// <summary>Pieces before and after the one shown whose labels show too.</summary>
    public const int LabelsBehind = 0;
    public const int LabelsAhead = 2;

    public SaveLoad? sl;
    public Languages? language;

    /// <summary>The pieces in row order, laid by the scene.</summary>
    public List<TrackViewerPiece> Pieces = new();

    /// <summary>The camera that travels along the row.</summary>
    public Transform? ViewCamera;

    /// <summary>The track's width in world units: the unit of the camera's offsets and of the drag.</summary>
    public float Unit = 1f;

    /// <summary>Camera position and the point it looks at, relative to the point of the row it shows, in track widths.</summary>
    public Vector3 EyeOffset = new(0.95f, 2.1f, -3.3f);
    public Vector3 LookOffset = new(0, 0f, 0.8f);

    /// <summary>Canvas units of drag or wheel per world unit of camera travel.</summary>
    public float CanvasPerMetre => CanvasPerWidth / (Unit > 0 ? Unit : 1f);

    /// <summary>The surface over the view that takes drags and the wheel.</summary>
    public ScrollView? Drag;

    /// <summary>Relays the back button to the menu.</summary>
    public For_animator? Relay;

    public Button? Back_button;
    public Button? Previous_button;
    public Button? Next_button;
    public Text? Back_button_text;
    public Text? Title_text;
    public Text? Piece_text;
    public Text? Gate_text;
    public Text? Keys_hint;

    private float _focus;
    private float _target;
    private float _seenOffset = float.NaN;
    private int _shown = -1;

    /// <summary>The z of the row the camera shows now.</summary>
    public float Focus => _focus;

    /// <summary>The z the camera is gliding to.</summary>
    public float Target => _target;

    /// <summary>Index in <see cref="Pieces"/> of the piece nearest the camera (−1 without pieces).</summary>
    public int Current => Nearest(_focus);

    /// <summary>The first and last points of the row the camera shows: the first and the last gate.</summary>
    public float MinFocus => Pieces.Count > 0 ? Pieces[0].StopZ : 0f;
    public float MaxFocus => Pieces.Count > 0 ? Pieces[^1].StopZ : 0f;

    public void Start()
    {
        ApplyLanguage(ChooseLanguage());
        MeasureDrag();
        Scene!.CanvasResized += _ => MeasureDrag();
        _focus = _target = MinFocus;
        SyncDrag();
        Place();
        ShowCurrent();
    }

    public void Update()
    {
        if (Drag is not null && Drag.Offset != _seenOffset)
        {
            // Moved by a drag or the wheel since the last frame.
            _seenOffset = Drag.Offset;
            _target = MaxFocus - _seenOffset / CanvasPerMetre;
        }
        var dt = Time.DeltaTime;
        var k = 1f - MathF.Exp(-Glide * dt);
        _focus += (_target - _focus) * k;
        if (MathF.Abs(_target - _focus) < 0.001f) _focus = _target;
        Place();
        ShowCurrent();
    }

    /// <summary>The previous button: glides back to the gate before the one shown.</summary>
    public void Previous()
    {
        var i = Nearest(_target);
        if (i < 0) return;
        if (Pieces[i].StopZ >= _target - 0.01f) i--;
        if (i < 0) return;
        Runtime.Sounds.Play("button");
        GoTo(i);
    }

    /// <summary>The next button: glides on to the gate after the one shown.</summary>
    public void Next()
    {
        var i = Nearest(_target);
        if (i < 0) return;
        if (Pieces[i].StopZ <= _target + 0.01f) i++;
        if (i >= Pieces.Count) return;
        Runtime.Sounds.Play("button");
        GoTo(i);
    }

    /// <summary>Sends the camera to piece <paramref name="index"/>'s gate.</summary>
    public void GoTo(int index)
    {
        if (index < 0 || index >= Pieces.Count) return;
        _target = Pieces[index].StopZ;
        SyncDrag();
    }

    /// <summary>The drag's surface covers the screen, whatever its size: its content is a screen taller than the row's
    /// length in drag units, so its offset spans the row exactly.</summary>
    private void MeasureDrag()
    {
        if (Drag is null) return;
        var view = Drag.GameObject.GetComponent<UiRect>()?.CurrentSize.Y ?? Canvas.ReferenceHeight;
        Drag.ContentHeight = view + (MaxFocus - MinFocus) * CanvasPerMetre;
        Drag.Offset = Drag.Offset;
    }

    /// <summary>The back button: the menu, at once.</summary>
    public void Back()
    {
        Runtime.Sounds.Play("button");
        if (Relay is not null) Relay.OpenMenu();
        else Runtime.Scenes.LoadScene(MenuScene.Index);
    }

    /// <summary>The stored language, chosen as the other scenes choose it (<see cref="Languages.ChooseStored"/>).</summary>
    private Language? ChooseLanguage()
    {
        if (language is null) return null;
        if (sl is not null)
        {
            // The record the last save could not write is newer than the file.
            if (!sl.TakeUnsaved()) sl.Load();
            language.ChooseStored(sl);
        }
        else language.ChooseLanguage(0);
        return language.choosed_language;
    }

    /// <summary>Fills the fixed labels and every piece's labels from <paramref name="texts"/>, keeping the built-in
    /// English where it has none.</summary>
    public void ApplyLanguage(Language? texts)
    {
        var words = BuiltInLanguage.Or(texts);
        if (Title_text is not null) Title_text.Value = words.Track_viewer_title;
        if (Back_button_text is not null) Back_button_text.Value = words.Track_viewer_back_button;
        if (Keys_hint is not null) Keys_hint.Value = words.Track_viewer_keys_hint;
        foreach (var piece in Pieces)
        {
            if (piece.SetLabel is not null) piece.SetLabel.Text = SetName(texts, piece.Set);
            if (piece.GateLabel is not null) piece.GateLabel.Text = GateLine(texts, piece.Fits, piece.AlsoFits);
        }
        _shown = -1;
        ShowCurrent();
    }

    /// <summary>The name of set <paramref name="set"/> in the language's words, or "Set N" for a set without a
    /// name of its own.</summary>
    public static string SetName(Language? texts, int set)
    {
        var words = BuiltInLanguage.Or(texts);
        if (set < words.Track_viewer_set_names.Length) return words.Track_viewer_set_names[set];
        return words.Fill(words.Track_viewer_set_text, DisplayText.Whole(set + 1));
    }

    /// <summary>The gate's line: the form it lets through, in the language's words.</summary>
    public static string GateLine(Language? texts, Form? fits, Form? also = null)
    {
        if (fits is not { } form) return "";
        var words = BuiltInLanguage.Or(texts);
        string Name(Form f) => (int)f < words.Track_viewer_form_names.Length ? words.Track_viewer_form_names[(int)f] : f.ToString();
        return words.Fill(words.Track_viewer_gate_text, also is { } other ? Name(form) + " / " + Name(other) : Name(form));
    }

    private Language? Texts => language?.choosed_language;

    /// <summary>The card and the buttons follow the piece nearest the camera; texts change only when it does.</summary>
    private void ShowCurrent()
    {
        var current = Current;
        if (Previous_button is not null) Previous_button.Interactable = Pieces.Count > 0 && _target > MinFocus + 0.01f;
        if (Next_button is not null) Next_button.Interactable = Pieces.Count > 0 && _target < MaxFocus - 0.01f;
        if (current == _shown) return;
        _shown = current;
        // Only the labels near the camera show: far ones would crowd the horizon.
        for (var i = 0; i < Pieces.Count; i++)
        {
            var near = i >= current - LabelsBehind && i <= current + LabelsAhead;
            if (Pieces[i].SetLabel is { } setLabel) setLabel.Enabled = near;
            if (Pieces[i].GateLabel is { } gateLabel) gateLabel.Enabled = near;
        }
        if (current < 0)
        {
            if (Piece_text is not null) Piece_text.Value = "";
            if (Gate_text is not null) Gate_text.Value = "";
            return;
        }
        var piece = Pieces[current];
        var texts = Texts;
        var format = BuiltInLanguage.Or(texts).Track_viewer_piece_text;
        if (Piece_text is not null)
            Piece_text.Value = DisplayText.Fill(format, SetName(texts, piece.Set), DisplayText.Whole(piece.IndexInSet + 1), DisplayText.Whole(piece.SetSize));
        if (Gate_text is not null)
        {
            Gate_text.Value = GateLine(texts, piece.Fits, piece.AlsoFits);
            Gate_text.Color = piece.Fits is { } form ? Palette.OfForm(form) : Ui.Ink;
        }
    }

    /// <summary>The scroll view's offset for the camera's target, so a drag starts where the camera is going.</summary>
    private void SyncDrag()
    {
        if (Drag is null) return;
        Drag.Offset = (MaxFocus - _target) * CanvasPerMetre;
        _seenOffset = Drag.Offset;
    }

    private void Place()
    {
        if (ViewCamera is null) return;
        var at = new Vector3(0, 0, _focus);
        var eye = at + EyeOffset * Unit;
        ViewCamera.Position = eye;
        ViewCamera.Rotation = CameraFollow.LookRotation(Vector3.Normalize(at + LookOffset * Unit - eye));
    }

    /// <summary>Index of the piece whose gate is nearest <paramref name="z"/>.</summary>
    private int Nearest(float z)
    {
        var best = -1;
        var distance = float.PositiveInfinity;
        for (var i = 0; i < Pieces.Count; i++)
        {
            var d = MathF.Abs(Pieces[i].StopZ - z);
            if (d < distance)
            {
                distance = d;
                best = i;
            }
        }
        return best;
    }
}
