using System.Numerics;
using Batik.App.Kernel;
using Batik.Engine.Core;
using Batik.Engine.Imaging;
using Batik.Engine.Rendering;

namespace Batik.App.ARScan;

/// <summary>
/// Builds the AR content template (inactive): in its own units the cloth is 2 wide, so the content scale of
/// 0.05 fits it to a 0.1 m marker. The motif picture covers the cloth inside a gold frame; a card beside the
/// cloth holds the flat picture, the name and the description.
/// </summary>
public static class ARContentTemplate
{
    public const float ClothSize = 2f;

    public static GameObject Build(int layer)
    {
        var root = GameObject.Create("ARContent_Template");
        var view = root.AddComponent<ARMotifView>();

        // Quads and text lie in their local x-y plane facing +z; the tracked picture lies in its x-z plane
        // facing +y with its top edge towards -z. A quarter turn about x maps one onto the other.
        var surface = GameObject.Create("Content_Surface", root.Transform);
        surface.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2);

        Quad(surface, "Kain_Frame", new Vector2(ClothSize + 0.16f), new Vector3(0, 0, 0.002f), BatikTheme.SogaGold, 0);
        view.kainRenderer = Quad(surface, "Kain_Surface", new Vector2(ClothSize), new Vector3(0, 0, 0.004f), Color32.White, 1);

        var cardCentre = new Vector3(ClothSize / 2 + 0.2f + 1.25f, 0, 0.004f);
        Quad(surface, "Info_Card", new Vector2(2.5f, 2.4f), cardCentre, BatikTheme.Indigo.WithAlpha(228), 1);
        Quad(surface, "Info_Card_Edge", new Vector2(2.5f, 0.06f), cardCentre + new Vector3(0, 1.17f, 0.001f), BatikTheme.SogaGold, 2);

        var spriteGo = GameObject.Create("Motif_Sprite", surface.Transform);
        spriteGo.Transform.LocalPosition = cardCentre + new Vector3(-1.25f + 0.5f, 0.7f, 0.002f);
        var sprite = spriteGo.AddComponent<SpriteRenderer>();
        sprite.PixelsPerUnit = ARMotifView.PictureSize / 0.7f;
        sprite.Size = Vector2.One;
        sprite.Color = Color32.White;
        sprite.SortingOrder = 2;
        view.motifSpriteRenderer = sprite;

        var caption = Text(surface, "Card_Caption", "Motif dikenali ✓", cardCentre + new Vector3(0.4f, 0.78f, 0.003f), new Vector2(150, 40), BatikTheme.SogaGold);
        caption.FontSize = 11; caption.Bold = true;

        var explanation = Text(surface, "Explanation_Text", "", cardCentre + new Vector3(0, -0.4f, 0.003f), new Vector2(230, 140), Color32.White);
        explanation.AutoSize = true; explanation.MinSize = 2; explanation.MaxSize = 8; explanation.FontSize = 8;
        view.explanationText = explanation;

        RenderLayers.SetLayerRecursively(root, layer);
        root.SetActive(false);
        return root;
    }

    private static QuadRenderer Quad(GameObject parent, string name, Vector2 size, Vector3 position, Color32 colour, int order)
    {
        var go = GameObject.Create(name, parent.Transform);
        go.Transform.LocalPosition = position;
        var q = go.AddComponent<QuadRenderer>();
        q.Size = size;
        q.Color = colour;
        q.SortingOrder = order;
        return q;
    }

    // World text at a hundredth of the content's units, so its font sizes read as whole numbers.
    private static WorldText Text(GameObject parent, string name, string value, Vector3 position, Vector2 rect, Color32 colour)
    {
        var go = GameObject.Create(name, parent.Transform);
        go.Transform.LocalPosition = position;
        go.Transform.LocalScale = new Vector3(0.01f);
        var t = go.AddComponent<WorldText>();
        t.Value = value;
        t.RectSize = rect;
        t.Color = colour;
        t.Alignment = TextAnchor.UpperLeft;
        t.SortingOrder = 3;
        return t;
    }
}
