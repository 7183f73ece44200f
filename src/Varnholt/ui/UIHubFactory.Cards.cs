/*
 * Builds the bottom controls of the game screen: four upgrade cards and the start-wave button.
 * Create calls BuildUpgradePanels and then BuildStartPanel; both hang their objects under the
 * lower HUD group and add their rectangles to the shared parts list, from which the layout driver
 * gets its slots. One index ties a card's table row, key, gamepad button, slot and element name
 * together, and Create hands elements 0 to 3 to the hub by position. A reorder must therefore
 * touch all of these at once.
 */
using System.Numerics;
using Varnholt.Engine;
using Varnholt.Engine.UI;
using Varnholt.Upgrades;

namespace Varnholt.UI;

public static partial class UIHubFactory
{
    /// <summary>The four tracks, with the keys 1 to 4, in the order of <see cref="HudElements.Upgrades"/>.</summary>
    private static readonly (string Name, string Icon, bool IsUnit, UpgradeKind Kind)[] UpgradeCards =
    [
        ("Income", UISprites.IncomeIcon, false, UpgradeKind.Income),
        ("Damage", UISprites.DamageIcon, false, UpgradeKind.Damage),
        ("Attack Speed", UISprites.AttackSpeedIcon, false, UpgradeKind.AttackSpeed),
        ("Cannon", UISprites.CannonIcon, true, UpgradeKind.Cannon),
    ];

    /// <summary>
    /// The cap on a card shows its index plus one, so entry 0 has to stay the key 1, or the card
    /// would name a key that buys another track.
    /// </summary>
    private static readonly Key[] UpgradeKeys = [Key.D1, Key.D2, Key.D3, Key.D4];

    /// <summary>The shoulder buttons and triggers buy on a gamepad, in the order of the cards.</summary>
    public static readonly GamepadButton[] UpgradePadButtons =
        [GamepadButton.LeftShoulder, GamepadButton.RightShoulder, GamepadButton.LeftTrigger, GamepadButton.RightTrigger];

    /// <summary>
    /// Read with the same index as UpgradeCards: a shorter array would throw in the loop, and a
    /// different order would put a card in another card's place.
    /// </summary>
    private static readonly HudLayoutDriver.Slot[] UpgradeSlots =
        [HudLayoutDriver.Slot.Income, HudLayoutDriver.Slot.Damage, HudLayoutDriver.Slot.AttackSpeed, HudLayoutDriver.Slot.Cannon];

    /// <summary>Income, damage, attack speed and cannon, in that order.</summary>
    private static UpgradeUI[] BuildUpgradePanels(GameObject lower, List<(HudLayoutDriver.Slot, RectTransform)> parts)
    {
        // The group gets no slot itself; the cards in it are placed one by one.
        var group = lower.CreateUiObject("Upgrades");
        var panels = new UpgradeUI[UpgradeCards.Length];
        for (int i = 0; i < panels.Length; i++)
        {
            // BuildUpgradeCard sets the panel of what it returns, so the next line can use it
            // without a null check.
            panels[i] = BuildUpgradeCard(group, i);
            parts.Add((UpgradeSlots[i], panels[i].panel!.GetRectTransform()));
        }
        return panels;
    }

    /// <summary>
    /// One card, <see cref="HudLayout.CardHeight"/> high and as wide as the layout makes it: icon, name and level, the
    /// key that buys it, what the next level does, and the buy button with the price.
    /// </summary>
    private static UpgradeUI BuildUpgradeCard(GameObject group, int index)
    {
        // The index must be valid in UpgradeCards and in the key, pad and element name lists
        // alike.
        var (name, icon, isUnit, kind) = UpgradeCards[index];
        string key = (index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        var card = group.CreateUiObject(name + " Upgrade").NameElement(HudElements.Upgrades[index]);
        UiKit.Backdrop(card, "Frame", UiKit.CardEdge);
        var inner = card.CreateImage("Background", UiKit.SpriteOf(card, UISprites.Panel), UiKit.CardBack);
        // Inset by 2 units, so the edge colour of the frame drawn before it remains visible as a
        // thin border.
        inner.GetRectTransform().Stretch(2f);

        UiKit.Icon(card, "Icon", icon, Anchors.TopLeft, new Vector2(40f, 40f), new Vector2(12f, 10f));
        var title = UiKit.Label(card, "Name", name, 21f, TextAnchor.MiddleLeft, UiKit.TextMain, FontStyle.Bold);
        title.ShrinkToFit = true;
        // The left inset of 60 clears the icon, which ends at 12 + 40 = 52, and the right inset of
        // 46 leaves room for the key cap. Down the card the bands are name 8 to 32, level 32 to
        // 52, unit bar 53 to 59 and effect 60 to 82.
        Row(title, 60f, 46f, 8f, 24f);
        var level = UiKit.Label(card, "Level", "", 16f, TextAnchor.MiddleLeft, UiKit.TextSoft);
        level.ShrinkToFit = true;
        Row(level, 60f, 46f, 32f, 20f);
        UiKit.KeyCapHint(card, key, Anchors.TopRight, new Vector2(-10f, 10f));
        // Only the cannon row has isUnit set; the other cards pass null on as their unitFillImage.
        var unitFill = isUnit ? UiKit.Bar(card, "Units", UiKit.Gold, Anchors.TopLeft, new Vector2(100f, 6f), default, 0f) : null;
        // The track is laid out rather than the fill, and this replaces the placeholder width of
        // 100.
        if (unitFill is not null)
            Row(UiKit.Track(unitFill), 60f, 12f, 53f, 6f);
        var effect = UiKit.Label(card, "Effect", "", 17f, TextAnchor.MiddleLeft, UiKit.Effect, FontStyle.Bold);
        effect.ShrinkToFit = true;
        Row(effect, 12f, 12f, 60f, 22f);

        var button = UiKit.Button(card, "Buy Button", UiKit.Buy, Anchors.Bottom, new Vector2(100f, 40f), new Vector2(0f, -8f));
        button.GameObject.NameElement(HudElements.BuyButton(HudElements.Upgrades[index]));
        var bt = button.GetRectTransform();
        // Both anchors go to the bottom edge, as y grows downward, and span the card's width. The
        // size is then relative: a card 200 wide gets a button of 200 - 24 = 176.
        bt.AnchorMin = new Vector2(0f, 1f);
        bt.AnchorMax = new Vector2(1f, 1f);
        bt.SizeDelta = new Vector2(-24f, 40f);
        var price = UiKit.Group(button.GameObject, "Price", Anchors.Center, new Vector2(150f, 40f));
        var coin = UiKit.Icon(price, "Coin", UISprites.LockIcon, Anchors.Left, new Vector2(28f, 28f), new Vector2(6f, 0f));
        var cost = UiKit.Label(price, "Cost", "", 24f, TextAnchor.MiddleLeft, UiKit.TextMain, FontStyle.Bold);
        cost.ShrinkToFit = true;
        // Starts at 42, past the icon that ends at 6 + 28 = 34.
        UiKit.SpanX(cost, 42f, 0f, 36f);
        // Nothing can be bought until the level driver binds the panel to its track.
        button.Interactable = false;
        UiKit.Shortcut(button, UpgradeKeys[index], pad: UpgradePadButtons[index]);

        return new UpgradeUI
        {
            panel = card,
            upgradeName = name,
            upgradeNameTMP = title,
            levelTMP = level,
            effectTMP = effect,
            effect = UpgradeEffect.For(kind),
            costTMP = cost,
            unitFillImage = unitFill,
            goldImage = coin,
            button = button,
            isUnit = isUnit,
        };
    }

    /// <summary>A line across a card <paramref name="top"/> units from its top, inset from both sides.</summary>
    private static void Row(Component c, float left, float right, float top, float height) => Row(c.GetRectTransform(), left, right, top, height);

    /// <summary>
    /// Anchors span the parent's width at its top edge, so the size's x is a difference from that
    /// width. With insets of 60 and 46 in a parent 220 wide, the row starts at 60 and is 114 wide.
    /// If the insets add up to more than the parent's width, the width turns negative.
    /// </summary>
    private static void Row(RectTransform rt, float left, float right, float top, float height)
    {
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = new Vector2(1f, 0f);
        rt.Pivot = Vector2.Zero;
        rt.AnchoredPosition = new Vector2(left, top);
        rt.SizeDelta = new Vector2(-(left + right), height);
    }

    /// <summary>
    /// The slot belongs to the root, and the button sits centred in it at its design size. Unlike
    /// the modal panels, this root is left active.
    /// </summary>
    private static StartWavePanel BuildStartPanel(GameObject lower, List<(HudLayoutDriver.Slot, RectTransform)> parts)
    {
        var root = lower.CreateUiObject("Start Wave Panel").NameElement(HudElements.StartButton);
        parts.Add((HudLayoutDriver.Slot.StartButton, root.GetRectTransform()));
        var button = UiKit.CaptionButton(root, "Start Button", "START WAVE", "Space / Enter", UiKit.Start, Anchors.Center,
            new Vector2(HudLayout.StartWidth, HudLayout.StartHeight), default, 36f);
        // The checkpoint, win, fail and tutorial buttons take these same inputs.
        UiKit.Shortcut(button, Key.Space, Key.Enter, GamepadButton.A);
        return new StartWavePanel(root, button);
    }
}
