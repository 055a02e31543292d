/*
 * Build creates the import button and two hidden layers on the canvas, the import panel and the
 * removal question, and connects their buttons to handlers on Options. It also stores in Options
 * the parts that change later: the path field, the summary, the question's text and both layers,
 * so Options must have been built before its handlers touch them. MarkAsPack works separately on
 * one group row and hands its button back to the caller.
 */
using Vantorel.Engine;
using Vantorel.Game.Scripts;

namespace Vantorel.Game.UI;

/// <summary>
/// The groups screen's parts for the player's question packs: the import button, the import panel (a
/// path field, the summary of the last import) and the question asked before a pack is removed. In
/// landscape the import card lies wide: the hint, the field and the buttons on the left, the summary right.
/// </summary>
public static class PackPanels
{
    /// <summary>
    /// Call it once per canvas: a second call would add another set of controls and point the
    /// fields of options at the new ones, leaving the old ones on screen.
    /// </summary>
    public static void Build(GameObject canvas, Options options)
    {
        options.bImport = Ui.LocalizedButton(canvas, "bImport", "groups_import", RectTransform.At(250, 70, 580, 110).Landscape(RectTransform.At(1140, 70, 560, 110)), ButtonStyle.Secondary, Theme.Small);
        options.bImport.OnClick.AddPersistentListener(options.openImport);

        var panel = Ui.Layer(canvas, "packPanel", pressable: false, out _);
        var card = Ui.Panel(panel, "PackCard", RectTransform.Box(0.5f, 0.5f, 980, 1240).Landscape(RectTransform.Box(0.5f, 0.5f, 1560, 820)), Theme.PanelLight);
        // PopIn starts its rise again whenever its updates have skipped a frame, so hiding and
        // reopening the layer replays it with no call from here.
        card.GameObject.AddComponent(new PopIn());
        var c = card.GameObject;
        Ui.LocalizedLabel(c, "PackTitle", "pack_title", RectTransform.Band(40, 110, 50).Landscape(RectTransform.At(50, 60, 740, 110)), Theme.Heading, bold: true);
        Ui.LocalizedLabel(c, "PackHint", "pack_hint", RectTransform.Band(160, 150, 60).Landscape(RectTransform.At(60, 190, 720, 200)), Theme.Small, color: Theme.TextMuted);

        var field = c.CreateChild("packPath", RectTransform.Band(340, 100, 60).Landscape(RectTransform.At(60, 420, 720, 100)));
        var look = field.AddComponent(new Image { Color = Theme.PanelDark, CornerRadius = 28, OutlineWidth = 3, OutlineColor = Theme.PanelOutline });
        var text = Ui.Label(field, "Text", "", RectTransform.Stretch(30, 8, 30, 8), Theme.Small, color: Theme.Text, align: TextAnchor.MiddleLeft);
        // A path stays on one line, as the field is only 100 units tall.
        text.Wrap = false;
        // Fills the same rectangle as the typed text, so the hint stands exactly where the path
        // will appear.
        var placeholder = Ui.LocalizedLabel(field, "Placeholder", "pack_path", RectTransform.Stretch(30, 8, 30, 8), Theme.Small, color: Theme.TextMuted, align: TextAnchor.MiddleLeft);
        options.packPath = field.AddComponent(new InputField { TargetGraphic = look, TextComponent = text, Placeholder = placeholder, CharacterLimit = 1024 });

        var doImport = Ui.LocalizedButton(c, "bPackImport", "pack_do", RectTransform.At(60, 480, 420, 130).Landscape(RectTransform.At(60, 580, 350, 130)), ButtonStyle.Primary);
        doImport.OnClick.AddPersistentListener(options.importPack);
        // Typing the path and Enter imports, as Enter sends the result form.
        doImport.Shortcut = Key.Enter;
        var close = Ui.LocalizedButton(c, "bPackClose", "pack_close", RectTransform.At(500, 480, 420, 130).Landscape(RectTransform.At(430, 580, 350, 130)), ButtonStyle.Secondary);
        close.OnClick.AddPersistentListener(options.closeImport);
        close.Shortcut = Key.Escape;

        // Upright, the box starts at 650, 40 below the buttons (480 + 130 = 610). Wide, it starts
        // at 830, 50 right of the left column, which ends at 60 + 720 = 780.
        var summaryBox = Ui.Panel(c, "PackSummaryBox", RectTransform.Stretch(60, 650, 60, 50).Landscape(RectTransform.Stretch(830, 50, 50, 50)), Theme.PanelDark, 28, outline: false);
        summaryBox.RaycastTarget = false;
        options.packSummary = Ui.Label(summaryBox.GameObject, "packSummary", "", RectTransform.Stretch(30, 24, 30, 24), Theme.Tiny,
            color: Theme.Text, align: TextAnchor.UpperLeft);
        panel.SetActive(false);
        // The whole layer is kept, not the card, so one SetActive shows or hides everything in it.
        options.packPanel = panel;

        var remove = Ui.Layer(canvas, "packRemove", pressable: false, out _);
        // With no landscape place given, the card is centred at the same size in both designs.
        var ask = Ui.Panel(remove, "PackRemoveCard", RectTransform.Box(0.5f, 0.5f, 900, 640), Theme.PanelLight);
        ask.GameObject.AddComponent(new PopIn());
        options.packRemoveText = Ui.Label(ask.GameObject, "packRemoveText", "", RectTransform.Band(50, 280, 50), Theme.Large, bold: true);
        var yes = Ui.LocalizedButton(ask.GameObject, "bPackRemoveYes", "pack_remove", RectTransform.At(60, 420, 370, 150), ButtonStyle.Danger);
        yes.OnClick.AddPersistentListener(options.removePack);
        var no = Ui.LocalizedButton(ask.GameObject, "bPackRemoveNo", "pack_remove_keep", RectTransform.At(470, 420, 370, 150), ButtonStyle.Primary);
        no.OnClick.AddPersistentListener(options.keepPack);
        // Escape keeps the pack; the removing button gets no shortcut here, so a stray key does
        // not confirm the loss.
        no.Shortcut = Key.Escape;
        remove.SetActive(false);
        options.packRemove = remove;
    }

    /// <summary>Marks a group row as one of the player's packs: a tag, and a button that asks before removing it.</summary>
    public static Button MarkAsPack(GameObject row, string tag)
    {
        // The right inset of 420 clears the tag, whose centre lies 290 from the row's right edge
        // and whose left side reaches 290 + 110 = 400. A row without a Text child still gets its
        // tag and button.
        if (row.FindInChildren("Text") is GameObject title) title.Rect = RectTransform.Stretch(140, 8, 420, 8);
        var pill = row.CreateChild("PackTag", RectTransform.Box(1, 0.5f, 220, 64, -290, 0));
        pill.AddComponent(new Image { Color = new Color(0.96f, 0.72f, 0.18f, 0.18f), CornerRadius = 32, OutlineWidth = 2, OutlineColor = Theme.Accent, RaycastTarget = false });
        Ui.Label(pill, "PackTagText", tag, RectTransform.Stretch(12, 4, 12, 4), Theme.Tiny, bold: true, color: Theme.Accent);
        var remove = Ui.Button(row, "bRemovePack", "×", RectTransform.Box(1, 0.5f, 96, 96, -80, 0), ButtonStyle.Danger, Theme.Body);
        // No listener is attached yet: the caller must add the one that opens the question for
        // this row's pack.
        return remove;
    }
}
