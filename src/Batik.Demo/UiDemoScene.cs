/*
 * Lays out a themed screen with a fixed header and footer and a scrolling column of cards between
 * them. Build creates the frame first and then calls one method per card; each starts from Card,
 * which returns the rectangle that the method fills from top to bottom. The footer's status label
 * is the shared output: the sign-in, choices and gallery cards receive it and write to it from
 * their event handlers. The pictures card also builds a small 3D world, kept on its own layer and
 * rendered into a texture.
 */
using System.Globalization;
using System.Numerics;
using Batik.App.Kernel;
using Batik.Engine.Core;
using Batik.Engine.Imaging;
using Batik.Engine.Rendering;
using Batik.Engine.UI;

namespace Batik.Demo;

/// <summary>
/// Every widget on one screen, themed as the app's screens are: sign-in fields, choices, pictures (including a
/// render texture of a small AR scene), text features, the palette and a horizontal gallery.
/// </summary>
public static class UiDemoScene
{
    public const string Name = "UI_Demo";
    /// <summary>
    /// The capture camera's mask is built from this layer alone, and the quad, line and label are
    /// all assigned to it. An object added to the small AR world needs it too, or the preview will
    /// leave it out.
    /// </summary>
    private const int WorldLayer = 8;

    public static void Build(Scene scene)
    {
        var theme = BatikTheme.Default;
        var canvas = UiFactory.Canvas("UI_Demo_Canvas", theme);
        var root = canvas.RectTransform;

        UiFactory.PatternedBackground(root, theme, ink: BatikTheme.Sogan.WithAlpha(40));

        var header = UiFactory.Panel(root, "Header", theme, theme.Ink, radius: 0);
        header.RectTransform.AnchorMin = new Vector2(0, 1); header.RectTransform.AnchorMax = new Vector2(1, 1);
        // The anchors already span the full width, so a SizeDelta of 0 adds nothing sideways while
        // 92 sets the height. The scroll view's top inset repeats this 92.
        header.RectTransform.Pivot = new Vector2(0.5f, 1); header.RectTransform.SizeDelta = new Vector2(0, 92);
        header.RectTransform.AnchoredPosition = Vector2.Zero;
        var title = UiFactory.Label(header.Transform, "Title_Text", "Batik Nusantara", theme, TextStyle.Title, theme.OnDark);
        title.RectTransform.Place(new Vector2(0, 1), new Vector2(360, 44), new Vector2(20, -12));
        var subtitle = UiFactory.Label(header.Transform, "Subtitle_Text", "Belajar membatik → lacak motif ✓ raih ★", theme, TextStyle.Caption, theme.Accent);
        subtitle.RectTransform.Place(new Vector2(0, 1), new Vector2(410, 26), new Vector2(20, -58));
        var spinner = UiFactory.Image(header.Transform, "Loading_Spinner", SpinnerPicture(theme.Accent));
        spinner.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(40, 40), new Vector2(-22, 0), new Vector2(0.5f, 0.5f));
        // Replaces the -22 offset passed to Place just above, so this is the value to edit when
        // moving the spinner.
        spinner.RectTransform.AnchoredPosition = new Vector2(-40, 0);
        spinner.GameObject.AddComponent<DemoSpinner>();

        var footer = UiFactory.Panel(root, "Footer", theme, theme.Surface, shadow: true, radius: 0);
        footer.RectTransform.AnchorMin = Vector2.Zero; footer.RectTransform.AnchorMax = new Vector2(1, 0);
        footer.RectTransform.Pivot = new Vector2(0.5f, 0); footer.RectTransform.SizeDelta = new Vector2(0, 52);
        footer.RectTransform.AnchoredPosition = Vector2.Zero;
        var status = UiFactory.Label(footer.Transform, "Status_Text", "Siap ✓ — pilih motif atau masuk", theme, TextStyle.Body, theme.Ink, TextAnchor.MiddleCenter);
        // Stretch comes first because it fits the label to the whole footer; the offsets that
        // follow then pull its sides in by 16. With wrapping off, a long message, such as one
        // quoting a typed address, ends in an ellipsis instead of taking a second line.
        status.RectTransform.Stretch(); status.Wrap = false; status.Overflow = TextOverflow.Ellipsis;
        status.RectTransform.OffsetMin = new Vector2(16, 0); status.RectTransform.OffsetMax = new Vector2(-16, 0);

        var scroll = UiFactory.ScrollView(root, "Demo_Scroll", theme, background: Color32.Clear.WithAlpha(0));
        scroll.RectTransform().Stretch();
        // The insets match the header's height of 92 and the footer's 52, so the cards scroll
        // between the two bars. Change each pair together.
        scroll.RectTransform().OffsetMax = new Vector2(0, -92);
        scroll.RectTransform().OffsetMin = new Vector2(0, 52);
        var content = scroll.Content!;
        // Relies on ScrollView having put a VerticalLayoutGroup on its content; without one, the
        // next line would throw on null.
        var layout = content.GameObject.GetComponent<VerticalLayoutGroup>()!;
        layout.Padding = new RectOffset(16, 16, 16, 24); layout.Spacing = 14;

        // The call order is the order of the cards down the screen. The status label must exist by
        // now, because three of the cards capture it in their handlers.
        SignInCard(content, theme, status);
        ChoicesCard(content, theme, status);
        PicturesCard(content, theme);
        TextCard(content, theme);
        PaletteCard(content, theme);
        GalleryCard(content, theme, status);
    }

    /// <summary>
    /// Lets widgets such as the slider and scroll view be positioned by their rectangle. The cast
    /// throws if the component sits on an object with a plain Transform, so use it on UI objects
    /// only.
    /// </summary>
    private static RectTransform RectTransform(this Component c) => (RectTransform)c.Transform;

    private static RectTransform Card(RectTransform parent, string name, string heading, UiTheme theme)
    {
        var card = UiFactory.Panel(parent, name, theme, theme.Surface, shadow: true);
        var g = UiFactory.VerticalLayout(card.RectTransform, 10, RectOffset.All(theme.Padding - 4));
        // The layout takes charge of the children's heights, which is why the card methods give
        // their rows a height through WithLayoutSize.
        g.ChildControlHeight = true;
        UiFactory.Label(card.Transform, name + "_Heading", heading, theme, TextStyle.Heading).WithLayoutSize(32);
        return card.RectTransform;
    }

    private static void SignInCard(RectTransform parent, UiTheme theme, Text status)
    {
        var card = Card(parent, "SignIn_Card", "Masuk ke akun", theme);
        UiFactory.Label(card, "SignIn_Hint", "Gunakan surel dan kata sandi yang terdaftar.", theme, TextStyle.Caption, theme.InkMuted).WithLayoutSize(24);
        var email = UiFactory.InputField(card, "Email_Input", "surel@contoh.id", theme, ContentType.EmailAddress).WithLayoutSize(theme.InputHeight);
        var password = UiFactory.InputField(card, "Password_Input", "Kata sandi", theme, ContentType.Password).WithLayoutSize(theme.InputHeight);
        password.CharacterLimit = 32;
        var show = UiFactory.Toggle(card, "Show_Password_Toggle", "Tampilkan kata sandi", theme).WithLayoutSize(36);
        // Switching the content type changes how the text is displayed, not the text itself. The
        // forced update redraws what has already been typed, so the change shows at once instead
        // of waiting for the next edit.
        show.OnValueChanged.AddListener(on =>
        {
            password.ContentType = on ? ContentType.Standard : ContentType.Password;
            password.ForceLabelUpdate();
        });
        var login = UiFactory.Button(card, "Login_Button", "Masuk →", theme).WithLayoutSize(theme.ButtonHeight);
        // The address is read when the button is clicked, not when the card is built. Only a
        // zero-length text counts as empty, so a single space is accepted. The password is not
        // looked at, and the result is just a status message.
        login.OnClick.AddListener(() => status.Value = email.Text.Length == 0 ? "Isi surel terlebih dahulu" : $"Masuk sebagai {email.Text} ✓");
        var register = UiFactory.Button(card, "Register_Button", "Daftar (segera hadir)", theme, ButtonStyle.Secondary).WithLayoutSize(theme.ButtonHeight);
        register.Interactable = false;
        // A faded group that neither takes clicks nor blocks them: the "coming soon" note.
        var soon = UiFactory.Panel(card, "Coming_Soon", theme, BatikTheme.Leaf.WithAlpha(40)).WithLayoutSize(30);
        var group = soon.GameObject.AddComponent<CanvasGroup>();
        group.Alpha = 0.7f; group.Interactable = false; group.BlocksRaycasts = false;
        var note = UiFactory.Label(soon.Transform, "Coming_Soon_Text", "★ Masuk dengan Google — segera hadir", theme, TextStyle.Caption, BatikTheme.Leaf, TextAnchor.MiddleCenter);
        note.RectTransform.Stretch();
    }

    private static void ChoicesCard(RectTransform parent, UiTheme theme, Text status)
    {
        var card = Card(parent, "Choices_Card", "Pilihan latihan", theme);
        var motifs = new[] { "Kawung", "Parang Rusak", "Truntum", "Mega Mendung", "Sekar Jagad", "Sidomukti", "Tambal", "Ceplok" };
        var dd = UiFactory.Dropdown(card, "Motif_Dropdown", motifs, theme).WithLayoutSize(theme.InputHeight);
        // The handler receives an index and looks up the text in the dropdown's own options, so
        // index 1 shows "Motif dipilih: Parang Rusak".
        dd.OnValueChanged.AddListener(i => status.Value = $"Motif dipilih: {dd.Options[i].Text}");

        var row = UiFactory.Rect(card, "Level_Row").WithLayoutSize(36);
        var h = UiFactory.HorizontalLayout(row, 8);
        h.ChildForceExpandWidth = true;
        // All three level toggles are given this one group, which ties them together as a single
        // choice. "Mudah" is the one that starts on, so keep exactly one true in the list below.
        var group = row.GameObject.AddComponent<ToggleGroup>();
        foreach (var (name, text, on) in new[] { ("Easy_Toggle", "Mudah", true), ("Medium_Toggle", "Sedang", false), ("Hard_Toggle", "Sulit", false) })
            UiFactory.Toggle(row, name, text, theme, on, group);

        var sliderRow = UiFactory.Rect(card, "Stroke_Row").WithLayoutSize(40);
        // The starting text is written by hand because the slider's listener is attached after its
        // initial value of 6 is set. If that initial value changes, this text must change with it.
        var label = UiFactory.Label(sliderRow, "Stroke_Value_Text", "Ketebalan: 6 px", theme, TextStyle.Body);
        label.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(150, 32), Vector2.Zero);
        var slider = UiFactory.Slider(sliderRow, "Stroke_Slider", theme, 1, 20, 6, wholeNumbers: true);
        slider.RectTransform().AnchorMin = new Vector2(0, 0.5f); slider.RectTransform().AnchorMax = new Vector2(1, 0.5f);
        // The label takes the first 150 units of the row, so starting at 156 leaves a gap of 6.
        // The offsets of -18 and 18 make the slider 36 high inside the 40-unit row.
        slider.RectTransform().OffsetMin = new Vector2(156, -18); slider.RectTransform().OffsetMax = new Vector2(-4, 18);
        slider.OnValueChanged.AddListener(v => label.Value = string.Create(CultureInfo.InvariantCulture, $"Ketebalan: {v:0} px"));

        UiFactory.Toggle(card, "Remember_Toggle", "Ingat saya di perangkat ini", theme, isOn: true).WithLayoutSize(36);
    }

    private static void PicturesCard(RectTransform parent, UiTheme theme)
    {
        var card = Card(parent, "Pictures_Card", "Gambar & AR", theme);
        var row = UiFactory.Rect(card, "Pictures_Row").WithLayoutSize(116);
        var h = UiFactory.HorizontalLayout(row, 12);
        h.ChildControlWidth = true; h.ChildForceExpandWidth = true;
        var motif = BatikTheme.KawungTile(128, BatikTheme.Sogan);
        var framed = UiFactory.Panel(row, "Motif_Frame", theme, BatikTheme.WaxCream);
        framed.BorderColor = theme.Border; framed.BorderWidth = 1.5f;
        var motifImage = UiFactory.Image(framed.Transform, "Motif_Image", motif);
        motifImage.RectTransform.Stretch(8);

        // Each of the three pictures asks for no width of its own and an equal flexible share of
        // 1, so the row is divided evenly. The caption row below repeats the spacing of 12 and
        // also expands its children, which keeps each caption under its picture.
        framed.WithLayoutSize(116, 0, flexibleWidth: 1);
        var ar = UiFactory.RawImage(row, "AR_Preview", BuildArWorld(motif)).WithLayoutSize(116, 0, flexibleWidth: 1);

        var flipped = UiFactory.Panel(row, "Flipped_Frame", theme, BatikTheme.Indigo).WithLayoutSize(116, 0, flexibleWidth: 1);
        var flippedImage = UiFactory.Image(flipped.Transform, "Flipped_Image", BatikTheme.KawungTile(128, BatikTheme.SogaGold));
        flippedImage.RectTransform.Stretch(10);
        // A scale of -1 on x mirrors the tile and the next line tilts it by 15 degrees, the angle
        // quoted in the caption. Together they exercise drawing under a flipped and rotated
        // transform.
        flippedImage.Transform.LocalScale = new Vector3(-1, 1, 1);
        flippedImage.Transform.LocalEulerAngles = new Vector3(0, 0, 15);

        var captions = UiFactory.Rect(card, "Pictures_Captions").WithLayoutSize(22);
        var hc = UiFactory.HorizontalLayout(captions, 12);
        hc.ChildForceExpandWidth = true;
        foreach (var (n, t) in new[] { ("Motif_Caption", "Kawung"), ("AR_Caption", "Pratinjau AR"), ("Flip_Caption", "Dibalik 15°") })
            UiFactory.Label(captions, n, t, theme, TextStyle.Caption, theme.InkMuted, TextAnchor.MiddleCenter);
    }

    /// <summary>A capture camera looking at a motif quad with strokes and a label, over a fake camera frame.</summary>
    private static RenderTexture BuildArWorld(Picture motif)
    {
        var target = new RenderTexture(512, 512);
        var camGo = GameObject.Create("Capture_Camera");
        camGo.Transform.Position = new Vector3(0, 0, 2.2f);
        var cam = camGo.AddComponent<Camera>();
        // The texture is the link between this world and the screen: the camera draws into it, and
        // the caller shows the same object in a RawImage.
        cam.TargetTexture = target;
        cam.CullingMask = RenderLayers.Mask(WorldLayer);
        cam.FieldOfView = 50;
        camGo.AddComponent<CameraBackground>().Picture = FakeCameraFrame();

        var quad = GameObject.Create("Motif_Quad");
        quad.Layer = WorldLayer;
        quad.Transform.LocalEulerAngles = new Vector3(-25, 20, 8);
        var qr = quad.AddComponent<QuadRenderer>();
        qr.Picture = motif; qr.Size = new Vector2(1.3f, 1.3f); qr.Color = new Color32(255, 245, 225);

        var line = GameObject.Create("Trace_Line");
        line.Layer = WorldLayer;
        var lr = line.AddComponent<LineRenderer>();
        lr.Width = 0.035f; lr.Color = BatikTheme.Mengkudu;
        // The inclusive bound gives 41 points, so the last one, at a full turn, falls back on the
        // first and closes the curve. Doubling the angle for y makes a figure eight: i = 5 is 45
        // degrees, giving x of about 0.32 and y at its peak of 0.25. The z of 0.2 moves the line
        // from the origin towards the camera at 2.2.
        for (int i = 0; i <= 40; i++)
        {
            float t = i / 40f * MathF.PI * 2;
            lr.AddPosition(new Vector3(MathF.Cos(t) * 0.45f, MathF.Sin(2 * t) * 0.25f, 0.2f));
        }
        var label = GameObject.Create("AR_Label");
        label.Layer = WorldLayer;
        label.Transform.Position = new Vector3(0, -0.72f, 0.3f);
        var wt = label.AddComponent<WorldText>();
        wt.Value = "<b>Kawung</b> ✓"; wt.FontSize = 0.16f; wt.RectSize = new Vector2(1.6f, 0.3f); wt.Color = BatikTheme.WaxCream;
        return target;
    }

    private static Picture FakeCameraFrame()
    {
        var p = new Picture(160, 120);
        for (int y = 0; y < p.Height; y++)
            for (int x = 0; x < p.Width; x++)
            {
                // The cast keeps this from being an integer division, which would give 0 on every
                // row. t runs from 0 to 119/120, so the last row falls just short of the second
                // colour.
                float t = y / (float)p.Height;
                var c = Color32.Lerp(new Color32(70, 58, 48), new Color32(150, 130, 105), t);
                // Integer division groups pixels into 8 by 8 squares, 20 across and 15 down.
                // Squares whose column and row sum is even are darkened by 8 percent: pixel (0, 0)
                // is, while (8, 0) is not.
                if (((x / 8) + (y / 8)) % 2 == 0) c = Color32.Lerp(c, new Color32(0, 0, 0), 0.08f);
                p.SetPixel(x, y, c);
            }
        return p;
    }

    private static void TextCard(RectTransform parent, UiTheme theme)
    {
        var card = Card(parent, "Text_Card", "Teks", theme);
        UiFactory.Label(card, "Rich_Text", "<b>Tebal</b> dan biasa · <color=#8E2B21>merah mengkudu</color> · <b>→ ✓</b>", theme).WithLayoutSize(28);
        UiFactory.Label(card, "Stars_Text", "Nilai latihan: ★★★★☆  (4/5)", theme, TextStyle.Body, BatikTheme.Sogan).WithLayoutSize(28);
        var para = UiFactory.Label(card, "Paragraph_Text",
            "Batik adalah kain bergambar yang dibuat dengan malam (lilin) panas, lalu dicelup pewarna. Motif kawung melambangkan kesucian dan umur panjang.",
            theme, TextStyle.Body, theme.Ink, TextAnchor.UpperLeft);
        para.LineSpacing = 1.1f;
        para.WithLayoutSize(92);
        var ell = UiFactory.Label(card, "Ellipsis_Text", "Judul yang sangat panjang sekali untuk satu baris pendek di layar ponsel", theme, TextStyle.Body, theme.InkMuted);
        // Wrapping is turned off so that the long title stays on one line and has to be cut with
        // an ellipsis.
        ell.Wrap = false; ell.Overflow = TextOverflow.Ellipsis;
        ell.WithLayoutSize(26);
        var auto = UiFactory.Label(card, "AutoSize_Text", "Ukuran otomatis menyesuaikan kotak", theme, TextStyle.Heading, theme.OnDark, TextAnchor.MiddleCenter);
        auto.AutoSize = true; auto.MinSize = 10; auto.MaxSize = 28; auto.Wrap = false;
        var autoBox = UiFactory.Panel(card, "AutoSize_Box", theme, BatikTheme.Leaf).WithLayoutSize(44);
        // The label was created directly in the card, then moves into the coloured box. That takes
        // it out of the card's vertical layout, so its area comes from the box through Stretch,
        // and the automatic font size, from 10 to 28, has that area to fit.
        auto.Transform.SetParent(autoBox.Transform, false);
        auto.RectTransform.Stretch(6);
        UiFactory.Label(card, "English_Text", "Result: Excellent! Score 92 → next level…", theme, TextStyle.Caption, theme.InkMuted, TextAnchor.MiddleRight).WithLayoutSize(22);
    }

    private static void PaletteCard(RectTransform parent, UiTheme theme)
    {
        var card = Card(parent, "Palette_Card", "Palet pewarna", theme);
        // Six swatches in three columns make two rows: 2 × 66 plus a gap of 10 is 142, which fits
        // in 150. A seventh would start a third row and need 218.
        var grid = UiFactory.Rect(card, "Palette_Grid").WithLayoutSize(150);
        var g = grid.GameObject.AddComponent<GridLayoutGroup>();
        g.CellSize = new Vector2(120, 66); g.Spacing = new Vector2(10, 10);
        g.Constraint = GridConstraint.FixedColumnCount; g.ConstraintCount = 3;
        g.ChildAlignment = Batik.Engine.Rendering.TextAnchor.UpperCenter;
        // Each entry carries its own text colour, dark on the light dyes and light on the dark
        // ones, so a new swatch needs a readable pair.
        foreach (var (name, colour, ink) in new[]
        {
            ("Sogan", BatikTheme.Sogan, BatikTheme.WaxCream), ("Indigo", BatikTheme.Indigo, BatikTheme.WaxCream), ("Malam", BatikTheme.WaxCream, BatikTheme.Indigo),
            ("Soga", BatikTheme.SogaGold, BatikTheme.Indigo), ("Mengkudu", BatikTheme.Mengkudu, BatikTheme.WaxCream), ("Daun", BatikTheme.Leaf, BatikTheme.WaxCream),
        })
        {
            var sw = UiFactory.Panel(grid, "Swatch_" + name, theme, colour, radius: 12);
            sw.BorderColor = theme.Border; sw.BorderWidth = 1;
            var t = UiFactory.Label(sw.Transform, "Swatch_" + name + "_Text", name, theme, TextStyle.Caption, ink, TextAnchor.MiddleCenter);
            t.RectTransform.Stretch(); t.Bold = true;
        }
    }

    private static void GalleryCard(RectTransform parent, UiTheme theme, Text status)
    {
        var card = Card(parent, "Gallery_Card", "Galeri motif", theme);
        var scroll = UiFactory.ScrollView(card, "Gallery_Scroll", theme, vertical: false, horizontal: true, background: theme.SurfaceAlt.WithAlpha(90)).WithLayoutSize(124);
        var names = new[] { "Kawung", "Parang", "Truntum", "Mega", "Sekar", "Sido", "Tambal", "Ceplok" };
        var colours = new[] { BatikTheme.Sogan, BatikTheme.Indigo, BatikTheme.Mengkudu, BatikTheme.Leaf };
        for (int i = 0; i < names.Length; i++)
        {
            var thumb = UiFactory.Button(scroll.Content!, "Gallery_Item_" + i, "", theme, ButtonStyle.Secondary).WithLayoutSize(100, 96);
            thumb.GetComponent<Image>()!.Color = BatikTheme.WaxCream;
            // The four colours repeat over the eight names, so item 5 takes index 1, Indigo. The
            // remainder keeps the index in range if names are added.
            var pic = UiFactory.Image(thumb.Transform, "Gallery_Picture_" + i, BatikTheme.KawungTile(96, colours[i % colours.Length]));
            // The 24 units left free at the bottom make room for the caption.
            pic.RectTransform.Stretch(); pic.RectTransform.OffsetMin = new Vector2(8, 24); pic.RectTransform.OffsetMax = new Vector2(-8, -6);
            // The picture covers most of the button, so it is kept out of hit testing to let
            // clicks reach the button beneath.
            pic.RaycastTarget = false;
            // Reuses the label the button was created with, empty until now, as the caption. This
            // relies on the button having a Text below it; otherwise the next line throws.
            var caption = thumb.GameObject.GetComponentInChildren<Text>()!;
            caption.Value = names[i]; caption.FontSize = theme.CaptionSize; caption.AutoSize = false; caption.Bold = false;
            caption.Alignment = Batik.Engine.Rendering.TextAnchor.LowerCenter;
            caption.RectTransform.OffsetMin = new Vector2(4, 2);
            // The handler needs a copy made inside the loop. A for loop has one shared i, which
            // would be 8 by the time of a click, so names[i] in the handler would be out of range.
            string n = names[i];
            thumb.OnClick.AddListener(() => status.Value = $"Membuka motif {n} →");
        }
    }

    private static Picture SpinnerPicture(Color32 colour)
    {
        var p = new Picture(64, 64);
        // Stamps sit 10 degrees apart, because the angle divides a turn by 36. Drawing 28 of them
        // covers 0 to 270 degrees and leaves a gap, without which the rotation would be harder to
        // see.
        for (int i = 0; i < 28; i++)
        {
            float a = i / 36f * MathF.PI * 2;
            // Opacity climbs from 60 at the first stamp to 255 at the last, so the arc fades
            // towards its tail. Multiplying before dividing matters in integers: i = 1 adds 195 /
            // 27 = 7, whereas i / 27 taken first would add 0 until the final stamp. More stamps
            // would need a new divisor, or the value would pass 255 and wrap in the byte cast.
            var c = colour.WithAlpha((byte)(60 + 195 * i / 27));
            PicturePainter.Stamp(p, 32 + MathF.Cos(a) * 24, 32 + MathF.Sin(a) * 24, 4.5f, c);
        }
        return p;
    }
}
