/*
 * Builds one of the four player seats: frame, avatar with turn ring and search dots, name, chips,
 * skip marks, dice box, score badge, gift and the marker for a player who left. AddSeat lays
 * everything out in code from the seat index, mirroring the right-hand seats so that each dice box
 * faces the middle of the screen. It hands the pieces the controller needs to a PlayerView on the
 * seat node. Build then sets that view's Board and connects the dice button, so a seat is not
 * ready for clicks when AddSeat returns.
 */
using System.Numerics;

using Ludo.Client.Ui.Kit;
using Ludo.Engine;
using Ludo.Engine.Nodes;
using Ludo.Engine.Rendering;
using Ludo.Engine.UI;

namespace Ludo.Client.Match.Board;

public static partial class BoardScene
{
    /// <summary>
    /// In design units. Centred on x = 272 a seat spans 17 to 527, and on x = 808 it spans 553 to
    /// 1063, which leaves equal margins of 17 on a width of 1080.
    /// </summary>
    private static readonly Vector2 SeatSize = new(510, 190);

    /// <summary>Seat centres: 0 bottom left, 1 top left, 2 top right, 3 bottom right.</summary>
    private static readonly Vector2[] SeatCentres = [new(272, 1625), new(272, 340), new(808, 340), new(808, 1625)];

    /// <summary>
    /// The index must be 0 to 3, since it picks the entry in SeatCentres.
    /// </summary>
    private static PlayerView AddSeat(Node scene, int index)
    {
        // Seats 2 and 3 form the right column. They put the dice at x = 95 and the avatar at 510 -
        // 95 = 415; seats 0 and 1 do the reverse.
        bool diceLeft = index is 2 or 3;
        Node seat = scene.AddChild("Seat" + index).Place(Vector2.Zero, SeatSize, SeatCentres[index] - (SeatSize / 2));
        Node frame = seat.AddChild("Frame").Stretch();
        frame.AddBehaviour(new Image { CornerRadius = 44 });
        // The plate is inset by 7 units, so the frame behind it shows as a border. ColourSeat
        // later gives the frame the player's colour.
        Image plate = UiKit.AddImage(seat, "Plate", null, new Colour(0x33, 0x1E, 0x63));
        plate.CornerRadius = 36;
        plate.Node.Stretch(7, 7, 7, 7);

        float avatarX = diceLeft ? SeatSize.X - 95 : 95;
        Node avatar = seat.AddChild("Avatar").Place(Vector2.Zero, new Vector2(132, 132), new Vector2(avatarX - 66, 22));
        UiKit.AddImage(avatar, "Rim", BoardPictures.Circle, UiColours.Gold).Node.Stretch(-6, -6, -6, -6);
        // The turn timer sweeps round the avatar, over its rim.
        Node ring = avatar.AddChild("Ring").Stretch(-16, -16, -16, -16);
        Image ringArt = ring.AddBehaviour(new Image { SpriteName = BoardPictures.Ring, Fill = FillMode.Radial360, Tint = PlayerView.RollRingTint });
        ring.SetActive(false);
        Image picture = UiKit.AddImage(avatar, "Picture", BoardPictures.DefaultAvatar);
        picture.PreserveAspect = true;
        picture.Node.Stretch();
        // Stretching 14 past the 132-unit avatar gives a square of 160, so its centre is at 80,
        // which the dot positions below rely on.
        Node searching = avatar.AddChild("Searching").Stretch(-14, -14, -14, -14);
        for (int dot = 0; dot < 3; dot++)
        {
            // Three dots of falling size chase each other round the avatar.
            float angle = dot * 0.45f;
            float size = 22 - (dot * 5);
            // Places a dot's centre on a circle of radius 80, going clockwise from the top. Dot 0
            // has angle 0 and size 22, so its corner is at (69, -11) and its centre at (80, 0).
            Vector2 at = new(80 + (80 * MathF.Sin(angle)) - (size / 2), 80 - (80 * MathF.Cos(angle)) - (size / 2));
            UiKit.AddImage(searching, "Dot" + dot, BoardPictures.Circle, Colour.White).Node.Place(Vector2.Zero, new Vector2(size), at);
        }

        searching.AddBehaviour<Spinner>();
        searching.SetActive(false);
        Node holder = avatar.AddChild("WinnerHolder").Place(new Vector2(1, 0), new Vector2(96, 96), new Vector2(26, -26));
        holder.SetActive(false);

        // Distance of the text from the seat's avatar-side edge. On a right-hand seat the 170-wide
        // box starts at 510 - 180 - 170 = 160 and ends at 330, just short of the turn ring, which
        // reaches in to 333.
        float textX = diceLeft ? 180 : 175;
        HorizontalAlign align = diceLeft ? HorizontalAlign.Right : HorizontalAlign.Left;
        Label name = UiKit.AddLabel(seat, "Name", "", 38, Colour.White, bold: true);
        // A name stays on one line and shrinks to the seat's width ("Computer", long own names).
        name.Wrap = false;
        name.BestFit = true;
        name.MinFontSize = 18;
        name.HorizontalAlign = align;
        name.Node.Place(Vector2.Zero, new Vector2(170, 50), new Vector2(diceLeft ? SeatSize.X - textX - 170 : textX, 26));
        Label chips = UiKit.AddLabel(seat, "Chips", "", 32, UiColours.Gold, bold: true);
        chips.HorizontalAlign = align;
        chips.Node.Place(Vector2.Zero, new Vector2(170, 44), new Vector2(diceLeft ? SeatSize.X - textX - 170 : textX, 78));

        Node skips = seat.AddChild("Skips").Place(Vector2.Zero, new Vector2(170, 26), new Vector2(diceLeft ? SeatSize.X - textX - 170 : textX, 132));
        List<Image> marks = [];
        for (int i = 0; i < PlayerView.SkipMarkCount; i++)
        {
            // Marks run from the avatar side towards the dice, 32 units apart: centres 13, 45, 77
            // on a left seat and 157, 125, 93 on a right one.
            float x = diceLeft ? 170 - 13 - (i * 32) : 13 + (i * 32);
            Image mark = UiKit.AddImage(skips, "Skip" + i, BoardPictures.Circle, Colour.White);
            mark.Node.Place(Vector2.Zero, new Vector2(24, 24), new Vector2(x - 12, 1));
            mark.Node.SetActive(false);
            marks.Add(mark);
        }

        float diceX = diceLeft ? 95 : SeatSize.X - 95;
        Node diceBox = seat.AddChild("DiceBox").Place(Vector2.Zero, new Vector2(140, 140), new Vector2(diceX - 70, 25));
        // ColourSeat finds this image through the parent of the dice face, so the face must stay a
        // direct child of the box.
        diceBox.AddBehaviour(new Image { CornerRadius = 30, Tint = Colour.White });
        Node prompt = diceBox.AddChild("Prompt").Stretch(-10, -10, -10, -10);
        UiKit.AddImage(prompt, "Art", BoardPictures.Glow, new Colour(0xFF, 0xF1, 0x9A, 0xD0)).Node.Stretch();
        prompt.AddBehaviour<Pulse>();
        prompt.SetActive(false);
        Image face = UiKit.AddImage(diceBox, "Face", PlayerView.numberDiceImages[6]);
        face.PreserveAspect = true;
        face.Node.Stretch(14, 14, 14, 14);
        // Has the same inset as the still face, so the rolling picture covers exactly the same
        // square.
        Node rolling = diceBox.AddChild("Rolling").Stretch(14, 14, 14, 14);
        Image rollingArt = rolling.AddBehaviour(new Image { SpriteName = PlayerView.numberDiceImages[0], PreserveAspect = true });
        rolling.AddBehaviour(new RollingDice { Face = rollingArt });
        rolling.SetActive(false);
        // The button sits on the box itself rather than on the face, so it belongs to the whole
        // 140-unit square.
        Button dice = diceBox.AddBehaviour<Button>();
        diceBox.SetActive(false);

        // Centred over the dice box and raised 30 units above the seat's top edge.
        Node badge = seat.AddChild("ScoreBadge").Place(Vector2.Zero, new Vector2(120, 48), new Vector2(diceX - 60, -30));
        badge.AddBehaviour(new Image { CornerRadius = 24, Tint = UiColours.Gold });
        Label score = UiKit.AddLabel(badge, "Score", "0", 30, UiColours.Ink, bold: true);
        score.Node.Stretch();
        badge.SetActive(false);

        Node gift = seat.AddChild("Gift").Place(Vector2.Zero, new Vector2(54, 54), new Vector2(avatarX + 26, 118));
        UiKit.AddImage(gift, "Art", BoardPictures.Gift).Node.Stretch();
        gift.SetActive(false);

        // Added last and stretched over the whole seat, so it follows all the other parts in child
        // order. SeatPlayer switches and colours it.
        Node left = seat.AddChild("LeftMarker").Stretch();
        left.AddBehaviour(new Image { CornerRadius = 40, Tint = new Colour(0x10, 0x06, 0x24, 0xC8) });
        UiKit.AddLabel(left, "Text", "Left", 44, Colour.White, bold: true).Node.Stretch();
        left.SetActive(false);

        return seat.AddBehaviour(new PlayerView
        {
            Seat = index,
            playerName = name,
            chipsText = chips,
            PlayerImage = picture,
            timeFinishImage = ringArt,
            colorBox = frame,
            numbreDiceHolder = face,
            diseSpriteHolderr = dice,
            rollingDiceAnim = rolling,
            rollPrompt = prompt,
            searchingImages = searching,
            winnerImageHolder = holder,
            RunImageHolder = left,
            scoreText = score,
            gift = gift,
            skipTrunImage = marks,
        });
    }
}
