using Engine.Core;
using Engine.UI;
using GamePlay.Puzzle;
using GamePlay.Screens;

namespace GamePlay.Scenes;

/// <summary>The 随机一局 dialog over the stage list (see <see cref="RandomLayoutDialog"/>): a button per band, a status line and 取消.</summary>
public static class RandomPanel
{
    /// <summary>The card stays within the 1080 units of a landscape window's height.</summary>
    public static readonly Vector2 CardSize = new(860, 980);
    public static readonly Vector2 BandButton = new(680, 100);
    public const float BandPitch = 115;
    public const float FirstBandY = -200;

    /// <summary>Centres the card in the part of the window that a banner leaves, drawn smaller where that part is lower than the card.</summary>
    public static void Fit(RectTransform card, LayoutFrame frame)
    {
        var scale = MathF.Min(1, (frame.Safe.Height - 2 * LayoutFrame.Margin) / CardSize.Y);
        card.AnchoredPosition = new Vector2(0, frame.BottomInset / 2);
        card.LocalScale = new Vector3(scale, scale, 1);
    }

    /// <summary>Builds the dialog, hidden, on <paramref name="canvas"/>, with its controller on <paramref name="owner"/>.</summary>
    public static RandomLayoutDialog Build(RectTransform canvas, SceneObject owner)
    {
        var root = Ui.Stretched("Random Panel", canvas);
        var dim = root.SceneObject.AddComponent<Image>();
        dim.Color = Look.Dim;
        var card = Ui.Panel("Random Card", root, Anchor.Center, Vector2.Zero, CardSize, Look.StageBackground);
        Ui.Label("Random Title", card.Transform, Anchor.TopCenter, new Vector2(0, -80), new Vector2(780, 100), Texts.Get("random.title"), Look.LargeSize);
        var dialog = owner.AddComponent<RandomLayoutDialog>();
        var bands = new Button[DifficultyBand.Offered.Count];
        for (var i = 0; i < bands.Length; i++)
        {
            var index = i;
            bands[i] = Ui.Button($"Band {i}", card.Transform, Anchor.TopCenter, new Vector2(0, FirstBandY - i * BandPitch), BandButton, RandomLayoutDialog.BandText(i), () => dialog.Pick(index));
        }
        dialog.status = Ui.Label("Random Status", card.Transform, Anchor.BottomCenter, new Vector2(0, 205), new Vector2(780, 70), "", Look.BodySize, color: Look.Exit);
        Ui.Button("Random Cancel", card.Transform, Anchor.BottomCenter, new Vector2(0, 90), new Vector2(360, Look.ButtonHeight), Texts.Get("common.cancel"), dialog.Close);
        dialog.panel = root.SceneObject;
        dialog.card = card.RectTransform();
        dialog.bands = bands;
        root.SceneObject.SetActive(false);
        return dialog;
    }
}
