namespace Deckmarch.Game.Look;

/// <summary>
/// Every named drawing order, bottom to top. Characters take their own orders from their height
/// (<c>SortingOrderTransform</c>), under the bars; a card's orders move with its deal index.
/// </summary>
public static class DrawOrders
{
    public const int Background = -1000;
    // Above the ground and its scenery, under the card point, the deck and the cards.
    public const int Tray = -60;

    // Behind the hand's faces (2 and up), so resting cards cover the deck and waiting cards lie on it.
    public const int CardPoint = 0;
    public const int Deck = 1;

    // The card template's own orders, kept for deal indices outside 0–2; the back covers every face order.
    public const int CardShadow = 1;
    public const int CardFace = 2;
    public const int CardLabel = 3;
    public const int CardGoldGlow = 8;
    // Over the card's labels and gold glow, under a card's back.
    public const int KeyboardFrame = 9;
    public const int CardBack = 20;

    public const int ProgressPlaque = 10;

    // Bars, then the labels and icons on them, then the rising numbers over everything on the field.
    public const int CharacterBar = 300;
    public const int CharacterLabel = 310;
    public const int FloatingText = 420;
    // Over the cards and the characters, under their bars and numbers.
    public const int TutorialHint = CharacterBar - 50;
    // Over the characters but under their bars and numbers: a missile leaving its archer or reaching its
    // target passes behind the stats plate, never over the numbers a player reads.
    public const int Missile = CharacterBar - 10;
    public const int IntentPlate = 312;
    public const int IntentFigure = 313;
    public const int ConfirmButton = FloatingText - 10;
    public const int Effect = 500;
    // The turn's prompt: under the hints, which run on top, and over the tray.
    public const int GuidancePrompt = TutorialHint - 20;
    // A refused move's line: over the New hand button and the prompt, for its moment.
    public const int RefusalLine = ConfirmButton + 5;

    public const int PopupShade = 1000;
    public const int PopupBoard = 1010;
    public const int PopupPicture = 1020;
    public const int PopupText = 1030;
    public const int PopupButtons = 1040;

    public const int PauseShade = 1100;
    public const int PauseBoard = 1110;
    public const int PauseText = 1130;
    public const int PauseButtons = 1140;

    // Over the pause panel: its question and its page.
    public const int OverPauseShade = 1150;
    public const int OverPauseBoard = 1160;
    public const int OverPauseText = 1170;
    public const int OverPauseButtons = 1180;

    // In the top layer, so that it also covers a card that was held when the window lost the player.
    public const int FocusWaitShade = 1200;
    public const int FocusWaitBand = 1205;
    public const int FocusWaitText = 1210;
}
