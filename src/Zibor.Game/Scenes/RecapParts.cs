/*
 * Builds the recap window as a tree of labels, icons and buttons, and hands the pieces that change
 * to a RecapWindow component, which is returned on the hidden window's object. Build fills two
 * lists on the way: the parts in the order they were made, which Chain links into the entrance,
 * and the mirrored places of row pieces, which Mirror collects once the rows are complete. No
 * scores are computed here; the texts are only starting values. Part and Chain are internal, so
 * other windows of the assembly can use the same entrance.
 */
using System.Numerics;
using Zibor.Engine.Core;
using Zibor.Engine.Rendering;
using Zibor.Engine.Tweens;
using Zibor.Engine.UI;
using Zibor.Game.Content.Art;
using Zibor.Game.Results;
using Zibor.Game.Run;
using Zibor.Game.UI;
using Zibor.Game.Widgets;

namespace Zibor.Game.Scenes;

/// <summary>
/// The recap window of the level map, built hidden under a canvas: the score of the level on the
/// left, its earnings on the right, collect and the video offer below. Its rows pop in one after
/// the other; a tap or a key ends the entrance at once. The coins burst plays outside the window,
/// which hides on collect.
/// </summary>
public static class RecapParts
{
    /// <summary>
    /// The columns are centred a quarter of this width either side of the middle, at -410 and 410.
    /// With rows 740 wide, each column runs from 40 to 780 off the centre, inside the plate's half
    /// width of 820.
    /// </summary>
    public const float PlateWidth = 1640f;
    public const float PlateHeight = 900f;
    private const float RowWidth = 740f;
    private const float RowHeight = 96f;

    /// <summary>Builds the window (hidden) under <paramref name="canvas"/> and returns its object, which holds the <see cref="RecapWindow"/>.</summary>
    public static GameObject Build(Transform canvas)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        // The picture is drawn at the plate's own size, so the size and the picture must both
        // follow the two constants.
        var (window, plate) = WindowKit.DimmedPlate(canvas.GameObject, "RecapWindow", new Vector2(0f, 10f), new Vector2(PlateWidth, PlateHeight), RecapArt.Plate((int)PlateWidth, (int)PlateHeight));

        // The order of additions is the order of the entrance: left title, its four rows, right
        // title, its three rows, then the buttons, ten parts in all. Moving a Title or Row call
        // therefore also moves its place in the chain.
        var parts = new List<PopupScalerScript>();
        var fixers = new List<PosFixer>();

        // The score of the level, on the left.
        var left = Column(plate, "ScorePart", -PlateWidth / 4f);
        var scoreTitle = Title(left, "DayScoreTitle", parts);
        var scoreRow = Row(left, "ScoreRow", 1, parts, fixers, RunArt.Moon);
        var score = WindowKit.Label(scoreRow, "Score", "0", 54f, new Vector2(0.5f, 0.5f), new Vector2(180f, 0f), new Vector2(360f, 80f), WindowKit.GoldText);
        var starRow = Row(left, "StarsRow", 2, parts, fixers, RunArt.StarPickup);
        // Figures returns the count and gives the bonus and result through out parameters; all
        // three go to RecapWindow below, while the signs between them stay fixed.
        var used = Figures(starRow, "usedStars", out var starBonus, out var starResult);
        var heartRow = Row(left, "HeartsRow", 3, parts, fixers, RunArt.Heart);
        var hearts = Figures(heartRow, "RemainingShield", out var shieldBonus, out var shieldResult);
        // No icon is passed, because the caption takes the icon's place at x = -310. The row then
        // reads as caption, level factor, multiplier picture, second factor, equals sign and
        // result.
        var dayRow = Row(left, "DayScoreRow", 4, parts, fixers, null);
        Caption(dayRow, new Vector2(-310f, 0f));
        var lvlScore = WindowKit.Label(dayRow, "LevelFactor", "x 1", 40f, new Vector2(0.5f, 0.5f), new Vector2(-220f, 0f), new Vector2(90f, 70f), WindowKit.TextColor);
        WindowKit.Icon(dayRow, "MultiplierIcon", RecapArt.Upgrade(RecapArt.UpgradePicture.Multiplier, 64), new Vector2(-145f, 0f), 64f);
        var floorScore = WindowKit.Label(dayRow, "FloorFactor", "x 1", 40f, new Vector2(0.5f, 0.5f), new Vector2(-75f, 0f), new Vector2(100f, 70f), WindowKit.TextColor);
        WindowKit.Label(dayRow, "Equals", "=", 48f, new Vector2(0.5f, 0.5f), new Vector2(10f, 0f), new Vector2(60f, 70f), WindowKit.TextColor);
        var dayScore = WindowKit.Label(dayRow, "ResultScoreDay", "0", 60f, new Vector2(0.5f, 0.5f), new Vector2(190f, 0f), new Vector2(320f, 84f), WindowKit.GoldText);

        // The earnings, on the right.
        var right = Column(plate, "EarningsPart", PlateWidth / 4f);
        var earningTitle = Title(right, "DayEarningTitle", parts);
        var bagRow = Row(right, "BagsRow", 1, parts, fixers, RunArt.MoneyBag);
        var bags = WindowKit.Label(bagRow, "collectedBags", "x0", 44f, new Vector2(0.5f, 0.5f), new Vector2(-200f, 0f), new Vector2(130f, 70f), WindowKit.TextColor);
        WindowKit.Label(bagRow, "Times", "×", 44f, new Vector2(0.5f, 0.5f), new Vector2(-110f, 0f), new Vector2(50f, 70f), WindowKit.TextColor);
        WindowKit.Icon(bagRow, "Coin", RecapArt.Coin(48), new Vector2(-50f, 0f), 48f);
        var perBag = WindowKit.Label(bagRow, "bagEarningText", "0", 44f, new Vector2(0.5f, 0.5f), new Vector2(30f, 0f), new Vector2(110f, 70f), WindowKit.TextColor);
        WindowKit.Label(bagRow, "Equals", "=", 44f, new Vector2(0.5f, 0.5f), new Vector2(120f, 0f), new Vector2(50f, 70f), WindowKit.TextColor);
        var earning = WindowKit.Label(bagRow, "EarningResult", "0", 48f, new Vector2(0.5f, 0.5f), new Vector2(250f, 0f), new Vector2(220f, 80f), WindowKit.GoldText);

        var factorRow = Row(right, "FactorsRow", 2, parts, fixers, null);
        Caption(factorRow, new Vector2(-270f, 0f));
        var levelTwoDigits = WindowKit.Label(factorRow, "bonusEarningLevelMultiplayer", "x01", 44f, new Vector2(0.5f, 0.5f), new Vector2(-160f, 0f), new Vector2(140f, 70f), WindowKit.TextColor);
        // The badge and the coin chip are single pieces of the row with their own children. Mirror
        // moves only the row's direct children, so the text stays centred on the badge and the
        // coin stays left of its number inside the chip.
        var badge = WindowKit.Placed(factorRow, "imgDoubleEarning", new Vector2(0.5f, 0.5f), new Vector2(40f, 0f), new Vector2(110f, 110f));
        var badgeImage = badge.AddComponent<UIImage>(img =>
        {
            img.Sprite = RecapArt.Badge(110);
            // The badge starts tinted mid grey. RecapWindow receives the image as
            // imgDoubleEarning, so it can change the tint without searching for it.
            img.Color = new Color(0.5f, 0.5f, 0.5f, 1f);
            img.RaycastTarget = false;
        });
        var doubleText = WindowKit.Label(badge, "bonusDoubleEarnings", "X2", 42f, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100f, 60f), Color.White);
        var coinChip = WindowKit.Placed(factorRow, "CoinsPerBag", new Vector2(0.5f, 0.5f), new Vector2(230f, 0f), new Vector2(200f, 70f));
        WindowKit.Icon(coinChip, "Coin", RecapArt.Coin(40), new Vector2(-60f, 0f), 40f);
        var currBag = WindowKit.Label(coinChip, "currBagValue", "0", 36f, new Vector2(0.5f, 0.5f), new Vector2(30f, 0f), new Vector2(130f, 60f), WindowKit.TextColor);

        var finalRow = Row(right, "FinalRow", 3, parts, fixers, null);
        WindowKit.Icon(finalRow, "Coins", RecapArt.Coin(78), new Vector2(-250f, 0f), 78f);
        var final = WindowKit.Label(finalRow, "FinalEarningResult", "0", 68f, new Vector2(0.5f, 0.5f), new Vector2(60f, 0f), new Vector2(440f, 90f), WindowKit.GoldText);

        // The buttons, last.
        var buttons = WindowKit.Placed(plate, "Buttons", new Vector2(0.5f, 0f), new Vector2(0f, 70f), new Vector2(1200f, 120f));
        // The buttons share one part, so they pop in together. This is the last part added and the
        // one part here with the big chime, which closes the entrance.
        parts.Add(Part(buttons, playChime: true));
        var watch = WindowKit.Button(buttons, "WatchVideo", "WatchVideo", new Vector2(-260f, 0f), Color.FromHex("#6A5ACD"), new Vector2(440f, 108f));
        var collect = WindowKit.Button(buttons, "Collect", "Collect", new Vector2(260f, 0f), Color.FromHex("#3FAE5E"), new Vector2(440f, 108f));
        ShareParts.ShareButton(buttons, new Vector2(0.5f, 0.5f), new Vector2(560f, 0f), 108f);

        // The coins burst, on the canvas beside the window so that it outlives the window's hiding.
        var burstObject = WindowKit.Placed(canvas.GameObject, "RecapCoinsBurst", new Vector2(0.5f, 0.5f), new Vector2(PlateWidth / 4f, -170f), new Vector2(10f, 10f));
        var burst = burstObject.AddComponent<HudBurst>(b =>
        {
            b.count = 26;
            b.sprite = RecapArt.Coin(48);
            b.sizeMin = 30f;
            b.sizeMax = 56f;
            b.speedMin = 300f;
            b.speedMax = 760f;
            b.gravity = -1400f;
            b.lifetime = 1.1f;
        });

        // Runs after the last addition to the list, since a part added later would have no
        // predecessor to show it and would stand visible from the start.
        Chain(parts);

        // The titles and the buttons are left out, so they keep their places in both reading
        // directions. A new row must be added here as well, or its pieces will not be mirrored.
        foreach (var row in new[] { scoreRow, starRow, heartRow, dayRow, bagRow, factorRow, finalRow })
        {
            Mirror(row, fixers);
        }

        // Added after the rows are mirrored, so posFixerList arrives filled. RecapWindow finds its
        // pieces through these fields, so a label that is to show a result must be assigned here
        // as well as created above.
        var recap = window.AddComponent<RecapWindow>(r =>
        {
            r.Score = score;
            r.DayScoreTitle = scoreTitle;
            r.DayEarningTitle = earningTitle;
            r.collectedBags = bags;
            r.usedStars = used;
            r.RemainingShield = hearts;
            r.resultShield = shieldResult;
            r.ResultStart = starResult;
            r.ResultScoreDay = dayScore;
            r.bonusStarValueGive = starBonus;
            r.bonusShieldValueGive = shieldBonus;
            // The field takes several texts; this layout has one level factor, so the list holds
            // one. The same goes for the next line.
            r.lvlTexts = [lvlScore];
            r.scrMultiplayerTexts = [floorScore];
            r.bagEarningText = perBag;
            r.EarningResult = earning;
            r.bonusEarningLevelMultiplayer = levelTwoDigits;
            r.bonusDoubleEarnings = doubleText;
            r.FinalEarningResult = final;
            r.currBagValue = currBag;
            r.collectBtn = collect;
            r.psFlouss = burst;
            r.posFixerList = fixers;
            r.imgDoubleEarning = badgeImage;
            r.watchVidBtn = watch;
        });
        // Hides the whole window, on top of the parts Chain has already hidden. Activating it
        // again shows the first part, and the others wait for their turn in the chain.
        window.SetActive(false);
        return window;
    }

    private static GameObject Column(GameObject plate, string name, float x)
    {
        return WindowKit.Placed(plate, name, new Vector2(0.5f, 1f), new Vector2(x, -60f), new Vector2(RowWidth, 640f));
    }

    /// <summary>
    /// The text starts empty and the label is returned so RecapWindow can be given it. Adding the
    /// title to the parts here makes it pop in ahead of the rows of its column.
    /// </summary>
    private static UIText Title(GameObject column, string name, List<PopupScalerScript> parts)
    {
        var title = WindowKit.Label(column, name, "", 50f, new Vector2(0.5f, 1f), new Vector2(0f, -10f), new Vector2(RowWidth, 80f), WindowKit.GoldText);
        parts.Add(Part(title.GameObject, playChime: false));
        return title;
    }

    /// <summary>A band at position <paramref name="index"/> below the title, with its icon on the reading side.</summary>
    private static GameObject Row(GameObject column, string name, int index, List<PopupScalerScript> parts, List<PosFixer> fixers, Sprite? icon)
    {
        // Rows step down by 124, a height of 96 plus a gap of 28. Index 1 gives y = -40 - 124 =
        // -164 and index 4 gives -536; index 0 would land at -40, in the title's area.
        var row = WindowKit.Placed(column, name, new Vector2(0.5f, 1f), new Vector2(0f, -40f - (index * (RowHeight + 28f))), new Vector2(RowWidth, RowHeight));
        // The name matters: Mirror skips the child called "Band". Renaming it here alone would
        // give the background a mirrored place like any other piece.
        WindowKit.Fill(row, "Band", RecapArt.Row((int)RowWidth, (int)RowHeight));
        if (icon is not null)
        {
            // Half the row's width is 370, so the icon's x is -370 + 60 = -310, near the left end.
            WindowKit.Icon(row, "Icon", icon, new Vector2((-RowWidth / 2f) + 60f, 0f), 76f);
        }

        parts.Add(Part(row, playChime: false));
        return row;
    }

    /// <summary>Right to left, each piece of a row takes the mirrored place, so the row reads from its icon on the right.</summary>
    private static void Mirror(GameObject row, List<PosFixer> fixers)
    {
        // Walks a copy of the children, so the loop does not depend on the live list while
        // components are being added.
        foreach (var child in row.Transform.Children.ToArray())
        {
            // The band fills the row and has no side to change, and a child without a UIRect has
            // no place to mirror.
            if (child.GameObject.Name == "Band" || child.GameObject.GetComponent<UIRect>() is not { } rect)
            {
                continue;
            }

            // Reads the place given at build time, so this must run after the row's pieces are
            // positioned. An icon at x = -310 gets the fixed place 310, with y unchanged; the
            // current position is not touched here.
            var at = rect.AnchoredPosition;
            fixers.Add(child.GameObject.AddComponent<PosFixer>(f =>
            {
                f.rectTr = rect;
                f.fixedPos = new Vector2(-at.X, at.Y);
            }));
        }
    }

    /// <summary>The translated word "LVL", small, before a level factor.</summary>
    private static void Caption(GameObject row, Vector2 position) =>
        WindowKit.Translated(WindowKit.Label(row, "LVL", "LVL", 26f, new Vector2(0.5f, 0.5f), position, new Vector2(110f, 50f), WindowKit.GoldText));

    /// <summary>"x U × bonus = result" of a stars or hearts row.</summary>
    private static UIText Figures(GameObject row, string countName, out UIText bonus, out UIText result)
    {
        // The five pieces stand at -190, -100, -10, 80 and 230. Only the count takes a name from
        // the caller; the others are called the same in each row, so they are told apart by
        // reference, not by name.
        var count = WindowKit.Label(row, countName, "x 0", 44f, new Vector2(0.5f, 0.5f), new Vector2(-190f, 0f), new Vector2(130f, 70f), WindowKit.TextColor);
        WindowKit.Label(row, "Times", "×", 44f, new Vector2(0.5f, 0.5f), new Vector2(-100f, 0f), new Vector2(50f, 70f), WindowKit.TextColor);
        bonus = WindowKit.Label(row, "Bonus", "0", 44f, new Vector2(0.5f, 0.5f), new Vector2(-10f, 0f), new Vector2(120f, 70f), WindowKit.TextColor);
        WindowKit.Label(row, "Equals", "=", 44f, new Vector2(0.5f, 0.5f), new Vector2(80f, 0f), new Vector2(50f, 70f), WindowKit.TextColor);
        result = WindowKit.Label(row, "Result", "0", 48f, new Vector2(0.5f, 0.5f), new Vector2(230f, 0f), new Vector2(220f, 80f), WindowKit.GoldText);
        return count;
    }

    /// <summary>A part of a window's entrance: it pops in from a fifth of its size, with the big chime or the small one.</summary>
    internal static PopupScalerScript Part(GameObject go, bool playChime) => go.AddComponent<PopupScalerScript>(p =>
    {
        // OutBack runs a little past full size before settling, which gives the pop. The depth
        // scale starts at 1 because a flat part has nothing to grow there.
        p.time = 0.28f;
        p.type = Ease.OutBack;
        p.initialScale = new Vector3(0.2f, 0.2f, 1f);
        // The two flags are opposites, so a part has exactly one of the two chimes.
        p.playMiniAudioCollect = !playChime;
        p.playAudioCollect = playChime;
    });

    /// <summary>The entrance's chain: each part shows the next when it has popped, so all but the first start hidden.</summary>
    internal static void Chain(List<PopupScalerScript> parts)
    {
        // Stops one short of the end, since the last part has no next. Ten parts give nine links
        // and nine hidden objects; a list of one or none is left as it is.
        for (var i = 0; i + 1 < parts.Count; i++)
        {
            parts[i].NextPopupInChain = parts[i + 1];
            parts[i + 1].GameObject.SetActive(false);
        }
    }
}
