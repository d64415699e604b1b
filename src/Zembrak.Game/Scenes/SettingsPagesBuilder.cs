/*
 * Builds the settings screens under one canvas and wires them to a single SettingsPages component.
 * Build creates that component first, since the rows hand its methods to their buttons, then
 * passes finished rows through Page to Dialog. A value's text starts empty: the row helpers
 * register it in the component's Values with a function that reads the current value, and they
 * register sliders and lockable buttons there too. To add a setting, make its row with one of
 * these helpers, or its text stays blank. Build puts the component into the scene last, once its
 * lists are filled.
 */
using System.Numerics;
using Zembrak.Game.Assets;
using Zembrak.Game.Frontend;
using Zembrak.Platform.Input;
using Zembrak.Platform.Runtime;
using Zembrak.Platform.Ui;

namespace Zembrak.Game.Scenes;

/// <summary>
/// The settings' four pages, each a dialog of rows (a name on the left, its buttons and value on the right) with a
/// BACK of its own. Every control is a button or a slider flanked by buttons, so the keys' and the pad's focus ring
/// reaches all of it; the pages stand inside the 1280 x 720 canvas, which fits any window.
/// </summary>
public static class SettingsPagesBuilder
{
    /// <summary>
    /// The width left for a row's controls follows from these: 1000 - 330 for the label - 16 for
    /// the gap = 654. A volume row needs 472 for the slider with its steps, 12 for the gap and 110
    /// for the percentage, 594 in all.
    /// </summary>
    private const float row_width = 1000f;
    private const float row_height = 52f;
    private const float label_width = 330f;
    private const float text_size = 26f;
    /// <summary>
    /// Used twice in SliderWithSteps, as the layout's gap and in the width worked out for it, so
    /// the two stay in step when it changes.
    /// </summary>
    private const float slider_gap = 30f;
    private const float line_height = 38f;

    /// <summary>
    /// 100 wider than a row, which also leaves room for the key bindings, at 1040 the widest
    /// content of any page.
    /// </summary>
    private static readonly Vector2 pageSize = new(1100f, 660f);
    private static readonly Vector2 choice = new(230f, 50f);
    private static readonly Vector2 small = new(56f, 50f);
    private static readonly Vector2 back = new(240f, 64f);

    /// <summary>
    /// What the caller gets back: the root object of each page and of the reset question, for
    /// showing and hiding, and the component that drives them.
    /// </summary>
    public sealed record Pages(SceneObject Audio, SceneObject Display, SceneObject Controls, SceneObject Game,
                               SceneObject ConfirmReset, SettingsPages Component);

    /// <summary>
    /// Builds everything in one pass and returns the roots without choosing which one shows. The
    /// same backButton action serves the BACK of all four pages; the reset question has no BACK and
    /// closes through its own two buttons.
    /// </summary>
    public static Pages Build(SceneObject canvas, Action backButton)
    {
        var pages = new SettingsPages();
        SceneObject audio = Page(canvas, "SettingsAudio", "AUDIO", backButton,
            VolumeRow(pages, "Master", "MASTER VOLUME", "master"),
            VolumeRow(pages, "Music", "MUSIC VOLUME", "music"),
            VolumeRow(pages, "Effects", "EFFECTS VOLUME", "effects"),
            Note("Heard at once; SOUND and MUSIC on the settings panel still switch them off."));
        SceneObject display = Page(canvas, "SettingsDisplay", "DISPLAY", backButton,
            ChoiceRow(pages, "Fullscreen", "FULLSCREEN", pages.ToggleFullscreen,
                p => SettingsPages.OnOff(p.Preferences.Current.Display.Fullscreen), null),
            ChoiceRow(pages, "VSync", "VSYNC", pages.ToggleVSync,
                p => SettingsPages.OnOff(p.Preferences.Current.Display.VSync), null),
            ChoiceRow(pages, "Smoothing", "SMOOTH EDGES", pages.NextSmoothing, p => p.SmoothingText(),
                "display.multisampling"),
            ChoiceRow(pages, "FrameCap", "FRAME CAP", pages.NextFrameCap, p => p.FrameCapText(), "display.frameCap"),
            ChoiceRow(pages, "RenderScale", "RENDER SCALE", pages.NextRenderScale, p => p.RenderScaleText(),
                "display.renderScale"),
            TextRow(pages, "Window", "WINDOW SIZE", p => p.WindowText()),
            Note("Smooth edges take effect at the next start. --msaa and --fps win over these, as zembrak.json does."));
        SceneObject controls = ControlsPage(canvas, pages, backButton);
        // Difficulty does not go through ChoiceRow: it has a component of its own that handles the
        // press and holds the label, so neither its text nor its button is registered with pages.
        var difficulty = new DifficultySwitch();
        UiText difficultyText = Ui.Text("Label", "", Vector2.Zero, choice.X - 20f, UiKit.ButtonTextSize, Palette.Text);
        UiButton difficultyButton = Ui.Button("DifficultySwitch", choice, Palette.Blue, difficulty.NextDifficulty,
            default, false, difficultyText);
        difficulty.Label = difficultyText;
        SceneObject game = Page(canvas, "SettingsGame", "GAME", backButton,
            Row("Difficulty", "DIFFICULTY", difficultyButton,
                Ui.Text("Difficulty note", "from the next level on", default, 300f, 20f, Palette.Muted,
                    TextAlign.Left)),
            ChoiceRow(pages, "MissileView", "MISSILE VIEW", pages.NextMissileView, p => p.MissileViewText(),
                "display.missileView"),
            ChoiceRow(pages, "ShortLoading", "SHORT LOADING", pages.ToggleShortLoading,
                p => SettingsPages.OnOff(p.Preferences.ShortLoading), "loading.short"),
            ChoiceRow(pages, "PauseOnFocusLoss", "PAUSE IN BACKGROUND", pages.TogglePauseOnFocusLoss,
                p => SettingsPages.OnOff(p.Preferences.PauseOnFocusLoss), "display.pauseOnFocusLoss"),
            Row("ResetProgress", "RESET PROGRESS",
                Ui.Button("ResetProgressButton", "RESET...", null, choice, Palette.Danger, pages.AskResetProgress),
                Ui.Text("Reset note", "kept aside as progress.db.reset-<time>", default, 420f, 20f, Palette.Muted,
                    TextAlign.Left)));
        // The button's Owner is read only here, after Page has put the row on the canvas; the
        // switch then lives on the same object as its button.
        difficultyButton.Owner.Add(difficulty);
        UiPanel confirm = Ui.Add(canvas, MenuWidgets.Dialog("ConfirmReset", new Vector2(640f, 360f),
            MenuWidgets.Title("Title", "RESET PROGRESS?", default, 44f),
            Ui.Text("Message", "Coins, cars and levels start again from nothing.", default, 600f, 24f, Palette.Muted),
            Ui.Area("Buttons", new Vector2(520f, 70f), new FlowLayout(FlowDirection.Row, 40f),
                Ui.Button("KeepProgress", "KEEP", null, new Vector2(220f, 70f), Palette.Go, pages.KeepProgress),
                Ui.Button("ConfirmResetButton", "RESET", null, new Vector2(220f, 70f), Palette.Danger,
                    pages.ResetProgress))));
        // The question can be handed over only now: its buttons needed the component's methods
        // first, so the component existed before its dialog did.
        pages.confirmReset = confirm.Owner;
        // on an object of its own: the pages come and go, and the labels must follow on whichever shows
        canvas.Scene.CreateObject("Settings pages").Add(pages);
        return new Pages(audio, display, controls, game, confirm.Owner, pages);
    }

    /// <summary>
    /// The plain form of a page: no button beside BACK. The controls page calls Dialog itself
    /// because it has one.
    /// </summary>
    private static SceneObject Page(SceneObject canvas, string name, string title, Action backButton,
                                    params UiElement[] rows) =>
        Ui.Add(canvas, Dialog(name, title, backButton, null, rows)).Owner;

    // BACK at the bottom, and beside it the page's own last button when it has one
    private static UiPanel Dialog(string name, string title, Action backButton, UiButton? beside,
                                  params UiElement[] rows)
    {
        // With a second button the two share a row-wide strip, that button on the left and BACK on
        // the right; without one, BACK goes into the dialog directly.
        UiButton pageBack = Ui.Button("PageBack", "BACK", Sprites.ArrowLeft, back, Palette.Slate, backButton);
        UiElement bottom = beside is null ? pageBack
            : Ui.Area("Bottom buttons", new Vector2(row_width, back.Y), new FlowLayout(FlowDirection.Row, 40f),
                beside, pageBack);
        // The order here is the order on the page: title, the rows as passed in, then the bottom
        // buttons.
        return MenuWidgets.Dialog(name, pageSize, [MenuWidgets.Title("Title", title, default, 44f), .. rows, bottom]);
    }

    /// <summary>
    /// The frame the setting rows share: a label of fixed width, so that the controls start at the
    /// same x on each row, then the controls packed from the left with gaps of 12. The controls'
    /// widths and gaps together should stay within 654.
    /// </summary>
    private static UiPanel Row(string name, string label, params UiElement[] right) =>
        Ui.Area(name + " row", new Vector2(row_width, row_height), new FlowLayout(FlowDirection.Row, 16f),
        [
            Ui.Text(name + " label", label, default, label_width, text_size, Palette.Text, TextAlign.Left),
            Ui.Area(name + " value", new Vector2(row_width - label_width - 16f, row_height),
                new FlowLayout(FlowDirection.Row, 12f, Justify: FlowAlign.Start), right),
        ]);

    private static UiPanel Note(string text) =>
        Ui.Area("Note", new Vector2(row_width, 34f), new FlowLayout(FlowDirection.Row),
            Ui.Text("Note text", text, default, row_width, 20f, Palette.Muted));

    /// <summary>
    /// lockedBy is the zembrak.json key that can fix this setting, such as "display.frameCap"; null
    /// means there is no such key, as for FULLSCREEN and VSYNC.
    /// </summary>
    private static UiPanel ChoiceRow(SettingsPages pages, string name, string label, Action press,
                                     Func<SettingsPages, string> shown, string? lockedBy) =>
        Row(name, label, Choice(pages, name, press, shown, lockedBy, choice.X));

    // a button that shows the choice and takes the next one; one zembrak.json sets is shown and refused
    private static UiButton Choice(SettingsPages pages, string name, Action press, Func<SettingsPages, string> shown,
                                   string? lockedBy, float width)
    {
        // Empty until shown is first read; 20 narrower than the button, so a 230 wide button gives
        // its text 210.
        UiText value = Ui.Text("Label", "", Vector2.Zero, width - 20f, UiKit.ButtonTextSize, Palette.Text);
        UiButton button = Ui.Button(name + "Button", new Vector2(width, choice.Y), Palette.Blue, press, default, false,
            value);
        button.RefusedNotice = "zembrak.json sets this";
        pages.Values.Add((value, shown));
        // Registered even when lockedBy is null, so whatever reads Locks must accept an entry
        // without a key.
        pages.Locks.Add((button, lockedBy));
        return button;
    }

    /// <summary>
    /// A row to read only: its text follows the value like the others, but there is no button, and
    /// so no lock.
    /// </summary>
    private static UiPanel TextRow(SettingsPages pages, string name, string label, Func<SettingsPages, string> shown)
    {
        UiText value = Ui.Text(name + " text", "", default, 520f, 24f, Palette.Muted, TextAlign.Left);
        pages.Values.Add((value, shown));
        return Row(name, label, value);
    }

    /// <summary>
    /// The string in which ties the row together: the slider, the percentage and both step buttons
    /// name the same volume by it, so it must be one that VolumeOf and StepVolume know.
    /// </summary>
    private static UiPanel VolumeRow(SettingsPages pages, string name, string label, string which)
    {
        // The slider counts in percent, 0 to 100, and the step buttons move by 10 in the same
        // unit.
        UiSlider slider = Slider(name, 0f, 100f);
        UiText value = Ui.Text(name + " percent", "", default, 110f, 26f, Palette.Text, TextAlign.Left);
        pages.Volumes.Add((slider, which));
        pages.Values.Add((value, p => SettingsPages.Percent(p.VolumeOf(which))));
        return Row(name, label, SliderWithSteps(name, slider, () => pages.StepVolume(which, -10),
            () => pages.StepVolume(which, 10)), value);
    }

    private static UiSlider Slider(string name, float min, float max) => new()
    {
        Name = name + "Slider", Size = new Vector2(300f, 22f), MinValue = min, MaxValue = max, Interactable = true,
        FillColor = Palette.Primary, BackgroundColor = Palette.Track,
    };

    // the steps are buttons, so the keys' and the pad's focus ring reach what the mouse drags; the gaps keep the
    // slider's knob at its ends clear of them
    private static UiPanel SliderWithSteps(string name, UiSlider slider, Action down, Action up) =>
        Ui.Area(name + " steps", new Vector2(small.X * 2f + slider.Size.X + 2f * slider_gap, row_height),
            new FlowLayout(FlowDirection.Row, slider_gap),
            Ui.Button(name + "Down", "-", null, small, Palette.Slate, down),
            slider,
            Ui.Button(name + "Up", "+", null, small, Palette.Slate, up));

    // two columns of actions, each with its key and its pad button to press and rebind; below them the mouse
    private static SceneObject ControlsPage(SceneObject canvas, SettingsPages pages, Action backButton)
    {
        // Read once, while building: without a controls editor the list is empty and the page
        // keeps only its header and mouse rows. Actions added to the editor later get no line,
        // though the key names on existing lines are read afresh.
        IReadOnlyList<BindingRow> rows = canvas.Scene.Session.Get<IControlsEditor>()?.Rows ?? [];
        // Rounded up, so an odd count puts the extra line on the left: 9 rows give 5 and 4.
        int half = (rows.Count + 1) / 2;
        // Each line counts 38 plus the gap of 4, so 5 lines take 210. The page's height is fixed,
        // so each further pair of actions uses up 42 of it.
        float columnHeight = half * (line_height + 4f);
        UiPanel Column(string name, IEnumerable<BindingRow> part) =>
            Ui.Area(name, new Vector2(500f, columnHeight), new FlowLayout(FlowDirection.Column, 4f, FlowAlign.Start),
                [.. part.Select(r => BindingLine(pages, r))]);
        // the instruction until a capture says what it did
        UiText header = Ui.Text("Header text", "", default, row_width, 20f, Palette.Muted);
        // No editor, no notice and an empty notice all fall back to the instruction.
        pages.Values.Add((header, p => p.Controls?.Notice is { Length: > 0 } n ? n
            : "Press a box, then the new key or pad button (Esc or pad Back: cancel); a taken one is swapped"));
        // The slider works in tenths of the sensitivity, so a sensitivity of 1.5 lies at 15. Code
        // that moves between slider and setting has to keep this factor of ten.
        UiSlider sensitivity = Slider("Sensitivity", (float)(SettingsPages.MinSensitivity * 10.0),
            (float)(SettingsPages.MaxSensitivity * 10.0));
        // The component has one slot for this slider, not an entry in Volumes, because its scale
        // is not a percentage.
        pages.Sensitivity = sensitivity;
        UiText sensitivityValue = Ui.Text("Sensitivity shown", "", default, 70f, 26f, Palette.Text, TextAlign.Left);
        pages.Values.Add((sensitivityValue, p => p.SensitivityText()));
        UiButton reset = Ui.Button("ResetControls", "RESET CONTROLS", null, new Vector2(300f, back.Y), Palette.Blue,
            pages.ResetControls);
        UiPanel page = Ui.Add(canvas, Dialog("SettingsControls", "CONTROLS", backButton, reset,
            Ui.Area("Header", new Vector2(row_width, 24f), new FlowLayout(FlowDirection.Row), header),
            Ui.Area("Bindings", new Vector2(row_width + 40f, columnHeight), new FlowLayout(FlowDirection.Row, 40f),
                Column("Left column", rows.Take(half)), Column("Right column", rows.Skip(half))),
            Row("Mouse", "MOUSE",
                Choice(pages, "MouseMode", pages.NextMouseMode, p => p.MouseModeText(), "controls.mouse", 270f),
                Ui.Text("Invert label", "INVERT PITCH", default, 190f, text_size, Palette.Text, TextAlign.Right),
                Choice(pages, "InvertMouse", pages.ToggleInvertMouse,
                    p => SettingsPages.OnOff(p.Preferences.Controls.InvertMouse), "controls.invertMouse", 110f)),
            Row("Sensitivity", "MOUSE SENSITIVITY",
                SliderWithSteps("Sensitivity", sensitivity, () => pages.StepSensitivity(-1),
                    () => pages.StepSensitivity(1)),
                sensitivityValue)));
        return page.Owner;
    }

    /// <summary>
    /// One action's line: its name, its key box and its pad box. The widths fill the 500 wide
    /// column exactly, 224 + 10 + 116 + 10 + 140, so widening one means narrowing another or
    /// widening the column.
    /// </summary>
    private static UiPanel BindingLine(SettingsPages pages, BindingRow r)
    {
        var keySize = new Vector2(116f, line_height);
        var padSize = new Vector2(140f, line_height);
        UiText key = Ui.Text("Label", "", Vector2.Zero, keySize.X - 10f, 20f, Palette.Text);
        UiText pad = Ui.Text("Label", "", Vector2.Zero, padSize.X - 10f, 18f, Palette.Text);
        // Both boxes call the same Rebind with the action's Id; only the pad flag tells which of
        // the two bindings is to be captured.
        UiButton keyButton = Ui.Button("Key " + r.Id, keySize, Palette.Blue, () => pages.Rebind(r.Id, pad: false),
            default, false, key);
        UiButton padButton = Ui.Button("Pad " + r.Id, padSize, Palette.Slate, () => pages.Rebind(r.Id, pad: true),
            default, false, pad);
        // Taken from the row once, at build time, and separately for key and pad, so an action can
        // have a fixed key and still a free pad button. The notices below give the reason when a
        // press is refused.
        keyButton.Interactable = r.KeyRebindable;
        padButton.Interactable = r.PadRebindable;
        keyButton.RefusedNotice = "This action keeps its keys";
        padButton.RefusedNotice = "This action keeps its pad control";
        // Read through the Id each time rather than copied from the row, so a rebind, a swap with
        // another action or a reset shows up without rebuilding the page.
        pages.Values.Add((key, p => p.KeyText(r.Id, pad: false)));
        pages.Values.Add((pad, p => p.KeyText(r.Id, pad: true)));
        return Ui.Area(r.Id + " line", new Vector2(500f, line_height), new FlowLayout(FlowDirection.Row, 10f),
            Ui.Text(r.Id + " action", r.Action, default, 224f, 20f, Palette.Text, TextAlign.Left), keyButton, padButton);
    }
}
