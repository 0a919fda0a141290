/*
 * Builds the race-number editor once, as a closed page on the menu canvas, and wires it to a
 * RaceNumberManager added to the menu's managers. Build creates that manager first, because the
 * widgets' handlers call it and its fields receive the plates, slots, marker and arrows as they
 * are made. The buttons, canvas, kart and menu components in refs must exist beforehand. A second
 * call would add another manager, page and click listener.
 */
using System.Globalization;
using Pitlane.Engine.UI;
using Pitlane.Game.Content.Karts;
using Pitlane.Game.Frontend;
using Pitlane.Game.Frontend.Garage;

namespace Pitlane.Game.Content.Menu;

/// <summary>
/// The garage's race-number editor: three digit slots, the up and down arrows over the selected one with its marker,
/// and the buy button with the price; and the number plates on the menu kart that show the player's number.
/// </summary>
public static class RaceNumberPanel
{
    public const int Slots = 3;
    public const float SlotSpacing = 230f;

    public static void Build(MenuSceneRefs refs)
    {
        Runtime rt = refs.Runtime;
        MenuManager menu = refs.MenuManager;
        RaceNumberManager number = refs.Managers.Add<RaceNumberManager>();
        number.isMenu = true;
        number.menuManager = menu;
        number.moneyManager = refs.MoneyManager;
        number.source = refs.UiSound;
        number.purchaseClip = refs.PurchaseClip;
        (number.frontCanvas, number.rearCanvas, number.raceNumberText) = KartPlates.AddPlates(rt, refs.Kart);
        menu.raceNumberManager = number;
        refs.GoBack.raceNumberManager = number;

        SceneObject editor = MenuWidgets.Page(rt, refs.Canvas, "Race Number Editor", new Color(0.03f, 0.04f, 0.06f, 0.55f));
        SceneObject card = MenuWidgets.Panel(rt, editor, "Card", new Vector2(0.5f, 0.5f), new Vector2(0f, -20f), new Vector2(900f, 820f), MenuWidgets.CardColor);
        MenuWidgets.Label(rt, card, "Title", "<b>RACE NUMBER</b>", 64f, new Vector2(0f, -70f), new Vector2(800f, 90f), new Vector2(0.5f, 1f));
        // The editor's shade covers the back button, so the card has a close of its own that goes back the same way.
        GoBack goBack = refs.GoBack;
        MenuWidgets.RoundButton(refs, card, "Close Button", "×", new Vector2(1f, 1f), new Vector2(-70f, -70f), 100f, MenuWidgets.Secondary, goBack.GoBackFunc, 60f);

        // The marker goes first so the slots draw over it.
        SceneObject marker = MenuWidgets.Panel(rt, card, "Selected Slot", new Vector2(0.5f, 0.5f), new Vector2(-SlotSpacing, 20f), new Vector2(210f, 250f), MenuWidgets.Accent);
        // The marker is 210 by 250 behind a slot of 180 by 220, so a 15-unit rim shows on each
        // side; the rim must not take the pointer.
        marker.Get<Image>()!.RaycastTarget = false;
        number.back = marker;
        number.raceNumber = new RaceNumber[Slots];
        for (int i = 0; i < Slots; i++)
        {
            // A for loop has one variable shared by all its lambdas, so without this copy each
            // slot would pass 3, the value after the loop.
            int slot = i;
            // Gives -230, 0 and 230. The 1 is the middle index of three slots, so another slot
            // count would leave the row off centre.
            float x = (i - 1) * SlotSpacing;
            Button b = MenuWidgets.TextButton(refs, card, "Slot " + i, "", new Vector2(0.5f, 0.5f), new Vector2(x, 20f), new Vector2(180f, 220f), new Color(0.95f, 0.95f, 0.93f), () => number.whichTextArea(slot), 150f);
            // Relies on TextButton naming its caption child "Label"; a rename there would make
            // this lookup fail.
            Text digit = b.Object.FindChild("Label")!.Get<Text>()!;
            digit.Color = KartPlates.DigitColor;
            number.raceNumber[i] = new RaceNumber { text = digit, side = b.Object, number = -1 };
        }

        // Starts over slot 0, at the same position as the marker.
        SceneObject arrows = UiParts(rt, card, "Arrows", new Vector2(-SlotSpacing, 20f), new Vector2(180f, 560f));
        MenuWidgets.RoundButton(refs, arrows, "Up Arrow", "▲", new Vector2(0.5f, 1f), new Vector2(0f, -50f), 100f, MenuWidgets.Secondary, () => number.arrowButtons(0), 48f);
        MenuWidgets.RoundButton(refs, arrows, "Down Arrow", "▼", new Vector2(0.5f, 0f), new Vector2(0f, 50f), 100f, MenuWidgets.Secondary, () => number.arrowButtons(1), 48f);
        number.arrows = arrows;

        // The price is read once here, so a later change to it does not reach the caption.
        string caption = "<b>BUY</b>  " + number.price.ToString(CultureInfo.InvariantCulture) + MenuManager.PriceSprite;
        MenuWidgets.TextButton(refs, card, "Buy Button", caption, new Vector2(0.5f, 0f), new Vector2(0f, 90f), new Vector2(480f, 120f), MenuWidgets.Positive, () => number.purchase(1), 54f);
        editor.SetActive(false);
        number.raceNumberObj = editor;

        MenuWidgets.Enable(refs.RaceNumberButton, MenuWidgets.Secondary);
        refs.RaceNumberButton.OnClick.AddListener(number.raceNumberEdit);
    }

    /// <summary>
    /// Inside this class the method's name hides the class it calls, hence the qualified path.
    /// </summary>
    private static SceneObject UiParts(Runtime rt, SceneObject parent, string name, Vector2 position, Vector2 size) =>
        Game.UI.UiParts.Rect(rt, parent, name, new Vector2(0.5f, 0.5f), position, size);
}
