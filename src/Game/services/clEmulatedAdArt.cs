using Platform;

namespace Game;

/// <summary>
/// How the emulated phone SDK looks: the banner strip, the house cards of the interstitials and the consent
/// form, laid out in density-independent units of the screen and drawn on the overlay: small opaque shapes from
/// one soft disc, the form's panels and buttons baked in the menus' manner. The layout is also what the SDK
/// hit-tests, so drawing and touching always agree.
/// </summary>
public static class clEmulatedAdArt
{
    public enum enButton { None, Accept, Decline, Close, Card, Banner, Privacy }

    // The game's palette: the lilac of the flippers, the teal and the sunny yellow of the courses.
    public static readonly Color cLILAC = new(0.56f, 0.46f, 0.95f, 1f);
    public static readonly Color cLILAC_PALE = new(0.93f, 0.91f, 0.99f, 1f);
    public static readonly Color cINK = new(0.22f, 0.18f, 0.36f, 1f);
    public static readonly Color cINK_SOFT = new(0.40f, 0.36f, 0.52f, 1f);
    public static readonly Color cPAPER = new(0.99f, 0.98f, 1f, 1f);
    public static readonly Color cYELLOW = new(0.96f, 0.84f, 0.30f, 1f);
    public static readonly Color cTEAL = new(0.27f, 0.78f, 0.62f, 1f);
    // The menus' own: navy pills with a faint light edge, the green of PLAY and the blue of the tiles.
    public static readonly Color cNAVY_TOP = Hex("#1b2a4a"), cNAVY_BOTTOM = Hex("#0e1830"), cEDGE = Hex("#ffffff40");
    public static readonly Color cGREEN_TOP = Hex("#8bea5f"), cGREEN_BOTTOM = Hex("#2f9e3a"), cGREEN_EDGE = Hex("#165a22"), cGREEN_SHADOW = Hex("#165a22c0");
    public static readonly Color cBLUE_TOP = Hex("#5cc0ff"), cBLUE_BOTTOM = Hex("#2a74d6"), cBLUE_EDGE = Hex("#163f80"), cBLUE_SHADOW = Hex("#163f80c0");
    public static readonly Color cTEXT_LIGHT = Hex("#dff0ff"), cTEXT_SHADOW = Hex("#000000a0");

    private static Color Hex(string s) => Color.TryParseHex(s, out var c) ? c : Color.white;

    /// <summary>One house card: a feature of this game (its title and line are keys of the text table).</summary>
    public readonly struct stCard(string title, string line, Color sky, Color accent)
    {
        public readonly string pTitle = title, pLine = line;
        public readonly Color pSky = sky, pAccent = accent;
    }

    public static readonly stCard[] cCARDS =
    {
        new("ad.card0.title", "ad.card0.line", new Color(0.45f, 0.38f, 0.80f, 1f), cYELLOW),
        new("ad.card1.title", "ad.card1.line", new Color(0.20f, 0.58f, 0.56f, 1f), cLILAC_PALE),
        new("ad.card2.title", "ad.card2.line", new Color(0.93f, 0.52f, 0.47f, 1f), cYELLOW),
        new("ad.card3.title", "ad.card3.line", new Color(0.28f, 0.24f, 0.42f, 1f), cTEAL),
    };

    /// <summary>The banner's lines, keys of the text table.</summary>
    public static readonly string[] cBANNER_LINES = { "ad.banner0", "ad.banner1", "ad.banner2" };

    public const string cAD_TAG = "ad.tag";
    public const string cCLOSE = "\u00d7";
    private static readonly string[] cCOUNTDOWN = { "1", "2", "3" };

    private static Texture2D? _disc;

    /// <summary>Forgets the disc, made again on first use (its texture belongs to the window it was drawn in).</summary>
    public static void ResetStatics() => _disc = null;

    /// <summary>One density-independent unit in pixels: a 360 × 640 phone is one pixel per unit.</summary>
    public static float mDp(int w, int h) => MathF.Max(0.5f, MathF.Min(w / 360f, h / 640f));

    // ---- Layout (overlay pixels, origin top left) ----

    public static Rect mBanner(int w, int h)
    {
        float bh = 50f * mDp(w, h);
        return new Rect(0, h - bh, w, bh);
    }

    public static Rect mFormPanel(int w, int h)
    {
        float dp = mDp(w, h);
        float pw = MathF.Min(w - 32f * dp, 330f * dp), ph = 412f * dp;
        return new Rect((w - pw) * 0.5f, (h - ph) * 0.5f, pw, ph);
    }

    public static Rect mButton(enButton b, int w, int h)
    {
        float dp = mDp(w, h);
        switch (b)
        {
            case enButton.Accept:
            case enButton.Decline:
            {
                var p = mFormPanel(w, h);
                float y = p.y + p.height - (b == enButton.Accept ? 134f : 78f) * dp;
                return new Rect(p.x + 20f * dp, y, p.width - 40f * dp, 46f * dp);
            }
            case enButton.Privacy:
            {
                // The policy link, a line between the message and the buttons.
                var p = mFormPanel(w, h);
                return new Rect(p.x + 40f * dp, p.y + 240f * dp, p.width - 80f * dp, 26f * dp);
            }
            case enButton.Close:
            {
                float s = 40f * dp;
                return new Rect(w - s - 14f * dp, 14f * dp, s, s);
            }
            case enButton.Card: return new Rect(0, 0, w, h);
            case enButton.Banner: return mBanner(w, h);
            default: return default;
        }
    }

    // ---- Drawing ----

    private static Texture2D Disc()
    {
        if (_disc != null) return _disc;
        const int n = 128;
        var t = new Texture2D(n, n) { name = "AdDisc" };
        float r = n * 0.5f;
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float dx = x + 0.5f - r, dy = y + 0.5f - r;
                float a = Math.Clamp(r - MathF.Sqrt(dx * dx + dy * dy), 0f, 1f);
                t.SetPixel(x, y, new Color(1f, 1f, 1f, a));
            }
        t.Apply();
        return _disc = t;
    }

    public static void mFill(Rect r, Color c)
    {
        GUI.color = c;
        GUI.DrawTexture(r, Texture2D.whiteTexture);
    }

    public static void mDisc(Rect r, Color c)
    {
        GUI.color = c;
        GUI.DrawTexture(r, Disc());
    }

    /// <summary>An opaque rounded rectangle: two crossed bars and a disc in each corner.</summary>
    public static void mRound(Rect r, float radius, Color c)
    {
        radius = MathF.Min(radius, MathF.Min(r.width, r.height) * 0.5f);
        float d = radius * 2f;
        mFill(new Rect(r.x, r.y + radius, r.width, r.height - d), c);
        mFill(new Rect(r.x + radius, r.y, r.width - d, r.height), c);
        mDisc(new Rect(r.x, r.y, d, d), c);
        mDisc(new Rect(r.xMax - d, r.y, d, d), c);
        mDisc(new Rect(r.x, r.yMax - d, d, d), c);
        mDisc(new Rect(r.xMax - d, r.yMax - d, d, d), c);
    }

    public static void mText(Rect r, string s, float size, Color c, TextAnchor anchor = TextAnchor.MiddleCenter)
    {
        GUI.color = c;
        GUI.Label(r, s, size, anchor);
    }

    /// <summary>A label over its drop shadow, as the menus letter theirs.</summary>
    public static void mShadowText(Rect r, string s, float size, Color c, Color shadow, TextAnchor anchor = TextAnchor.MiddleCenter)
    {
        float d = MathF.Max(1f, size * 0.06f);
        mText(new Rect(r.x + d, r.y + d, r.width, r.height), s, size, shadow, anchor);
        mText(r, s, size, c, anchor);
    }

    /// <summary>The panels drawn: each keeps one texture, baked again in place when its size or look changes.</summary>
    public enum enPanel { None = -1, Form, FormShadow, Accept, AcceptShadow, Decline, DeclineShadow, Keep, KeepShadow, Close, Count }

    private readonly record struct stPanelKey(int w, int h, int radius, Color top, Color bottom, Color outline, int outlineWidth);

    private sealed class clPanelSlot
    {
        public Texture2D? pTexture;
        public stPanelKey pKey;
    }

    private static readonly clPanelSlot[] _slots = mSlots();
    /// <summary>A panel's texture is at most this many texels across; it is drawn scaled to the panel.</summary>
    private const int cPANEL_TEXELS = 512;
    private static readonly Color cSHADOW = new(0f, 0f, 0f, 1f / 3f);

    private static clPanelSlot[] mSlots()
    {
        var s = new clPanelSlot[(int)enPanel.Count];
        for (int i = 0; i < s.Length; i++) s[i] = new clPanelSlot();
        return s;
    }

    /// <summary>
    /// A panel in the menus' manner: a rounded rectangle shaded from top to bottom inside an outline, over a soft
    /// drop shadow below it (in its own slot).
    /// </summary>
    public static void mPanel(enPanel face, Rect r, float radius, Color top, Color bottom, Color outline, float outlineWidth,
        enPanel shadowSlot = enPanel.None, float shadow = 0f)
    {
        if (shadow > 0f && shadowSlot != enPanel.None)
            mPanelOnly(shadowSlot, new Rect(r.x, r.y + shadow, r.width, r.height), radius, cSHADOW, cSHADOW, default, 0f);
        mPanelOnly(face, r, radius, top, bottom, outline, outlineWidth);
    }

    // Baked into the slot's own texture, whose texel grid keeps the size of its first bake: a window being resized
    // re-bakes in place rather than piling up textures.
    private static void mPanelOnly(enPanel slot, Rect r, float radius, Color top, Color bottom, Color outline, float outlineWidth)
    {
        var key = new stPanelKey((int)r.width, (int)r.height, (int)radius, top, bottom, outline, (int)outlineWidth);
        if (key.w <= 0 || key.h <= 0) return;
        var s = _slots[(int)slot];
        if (s.pTexture == null)
        {
            float scale = MathF.Min(1f, cPANEL_TEXELS / (float)Math.Max(key.w, key.h));
            s.pTexture = new Texture2D(Math.Max(2, (int)(key.w * scale)), Math.Max(2, (int)(key.h * scale))) { name = "AdPanel" + slot };
        }
        if (s.pKey != key)
        {
            s.pKey = key;
            mBake(s.pTexture, key);
        }
        GUI.color = Color.white;
        GUI.DrawTexture(r, s.pTexture);
    }

    private static void mBake(Texture2D t, in stPanelKey k)
    {
        int tw = t.width, th = t.height;
        // Texel centres in panel pixels (the grid may stretch), and the width of one texel for the soft edge.
        float sx = k.w / (float)tw, sy = k.h / (float)th, soft = MathF.Max(1f, MathF.Max(sx, sy));
        float radius = MathF.Min(k.radius, MathF.Min(k.w, k.h) * 0.5f), ow = k.outlineWidth;
        float hx = k.w * 0.5f, hy = k.h * 0.5f;
        for (int y = 0; y < th; y++)
        {
            // Rows run bottom-up: the top colour is at the last row.
            var fill = Color.Lerp(k.bottom, k.top, (y + 0.5f) / th);
            float py = (y + 0.5f) * sy;
            for (int x = 0; x < tw; x++)
            {
                float px = (x + 0.5f) * sx;
                float qx = MathF.Abs(px - hx) - (hx - radius), qy = MathF.Abs(py - hy) - (hy - radius);
                float mx = MathF.Max(qx, 0f), my = MathF.Max(qy, 0f);
                float d = MathF.Sqrt(mx * mx + my * my) + MathF.Min(MathF.Max(qx, qy), 0f) - radius; // negative inside
                float cover = Math.Clamp(0.5f - d / soft, 0f, 1f);
                var c = fill;
                if (ow > 0f)
                {
                    // The outline is laid over the fill, so a faint one lightens the edge without showing through.
                    float band = Math.Clamp((d + ow) / soft + 0.5f, 0f, 1f) * k.outline.a;
                    c = new Color(fill.r + (k.outline.r - fill.r) * band, fill.g + (k.outline.g - fill.g) * band,
                        fill.b + (k.outline.b - fill.b) * band, MathF.Max(fill.a, band));
                }
                t.SetPixel(x, y, new Color(c.r, c.g, c.b, c.a * cover));
            }
        }
        t.Apply();
    }

    /// <summary>The game's mark: a white ball flying off a yellow flipper and its hinge, in a lilac tile.</summary>
    public static void mIcon(Rect r)
    {
        mRound(r, r.width * 0.24f, cLILAC);
        float s = r.width;
        mRound(new Rect(r.x + s * 0.14f, r.y + s * 0.66f, s * 0.52f, s * 0.13f), s * 0.065f, cYELLOW);
        mDisc(new Rect(r.x + s * 0.11f, r.y + s * 0.63f, s * 0.19f, s * 0.19f), cINK);
        mDisc(new Rect(r.x + s * 0.52f, r.y + s * 0.17f, s * 0.32f, s * 0.32f), Color.white);
    }

    public static void mDrawBanner(int w, int h, int line)
    {
        float dp = mDp(w, h);
        var b = mBanner(w, h);
        mFill(b, cPAPER);
        mFill(new Rect(b.x, b.y, b.width, MathF.Max(1f, dp)), new Color(0.85f, 0.82f, 0.93f, 1f));
        float pad = 8f * dp, icon = b.height - 2f * pad;
        mIcon(new Rect(pad, b.y + pad, icon, icon));
        float tx = pad * 2f + icon;
        mText(new Rect(tx, b.y + 7f * dp, w - tx - 40f * dp, 18f * dp), "TumbleFlip", 15f * dp, cINK, TextAnchor.MiddleLeft);
        mText(new Rect(tx, b.y + 26f * dp, w - tx - 40f * dp, 16f * dp), L(cBANNER_LINES[line % cBANNER_LINES.Length]), 12f * dp, cINK_SOFT, TextAnchor.MiddleLeft);
        var tag = mBannerTag(w, h);
        mRound(tag, 4f * dp, cYELLOW);
        mText(tag, L(cAD_TAG), 10f * dp, cINK);
    }

    /// <summary>A full-screen house card; the close button is dimmed with the seconds left until it comes alive.</summary>
    public static void mDrawCard(int w, int h, int card, float secondsToClose)
    {
        float dp = mDp(w, h);
        var c = cCARDS[card % cCARDS.Length];
        // The sky lightens toward the top, in bands (opaque, so they never show through each other).
        const int bands = 32;
        var light = Color.Lerp(c.pSky, Color.white, 0.25f);
        for (int i = 0; i < bands; i++)
        {
            float y0 = MathF.Floor(h * i / (float)bands), y1 = MathF.Floor(h * (i + 1) / (float)bands);
            mFill(new Rect(0, y0, w, y1 - y0), Color.Lerp(light, c.pSky, (i + 0.5f) / bands));
        }
        // A soft glow behind the picture.
        float cx = w * 0.5f, cy = h * 0.38f, glow = 250f * dp;
        mDisc(new Rect(cx - glow * 0.5f, cy - glow * 0.5f, glow, glow), new Color(1f, 1f, 1f, 0.12f));
        // The ball leaving a flipper, with a trail of dots along its flight.
        float ball = 84f * dp;
        var bar = new Rect(cx - 110f * dp, cy + 40f * dp, 170f * dp, 26f * dp);
        mRound(bar, 13f * dp, c.pAccent);
        mDisc(new Rect(bar.x - 8f * dp, bar.y - 8f * dp, 42f * dp, 42f * dp), cINK);
        for (int i = 0; i < 3; i++)
        {
            float d = (10f + 4f * i) * dp;
            float px = cx - 34f * dp + 26f * i * dp, py = cy + 22f * dp - 28f * i * dp;
            mDisc(new Rect(px - d * 0.5f, py - d * 0.5f, d, d), new Color(1f, 1f, 1f, 0.35f + 0.2f * i));
        }
        mDisc(new Rect(cx + 60f * dp - ball * 0.5f, cy - 80f * dp - ball * 0.5f, ball, ball), Color.white);

        mShadowText(new Rect(24f * dp, h * 0.56f, w - 48f * dp, 40f * dp), L(c.pTitle), 32f * dp, Color.white, new Color(0f, 0f, 0f, 0.35f));
        mText(new Rect(36f * dp, h * 0.56f + 48f * dp, w - 72f * dp, 64f * dp), L(c.pLine), 17f * dp, new Color(1f, 1f, 1f, 0.9f), TextAnchor.UpperCenter);

        mButtonFace(enPanel.Keep, new Rect(cx - 110f * dp, h * 0.74f, 220f * dp, 56f * dp), dp, L("ad.keep_playing"), false, cGREEN_TOP, cGREEN_BOTTOM, cGREEN_EDGE, cGREEN_SHADOW);

        var tag = mCardTag(w, h);
        mRound(tag, 5f * dp, cYELLOW);
        mText(tag, L(cAD_TAG), 12f * dp, cINK);

        var close = mButton(enButton.Close, w, h);
        bool alive = secondsToClose <= 0f;
        if (alive) mPanel(enPanel.Close, close, close.height * 0.5f, cNAVY_TOP, cNAVY_BOTTOM, Color.white, 2.5f * dp);
        else mDisc(close, new Color(0f, 0f, 0f, 0.25f));
        string mark = alive ? cCLOSE : cCOUNTDOWN[Math.Clamp((int)MathF.Ceiling(secondsToClose) - 1, 0, cCOUNTDOWN.Length - 1)];
        mText(close, mark, (alive ? 28f : 20f) * dp, alive ? Color.white : new Color(1f, 1f, 1f, 0.8f));
    }

    /// <summary>The consent form over a dimmed screen, worded for GDPR or CCPA, in the menus' manner, in the player's language.</summary>
    public static void mDrawForm(int w, int h, enConsentZone zone, enButton pressed)
    {
        float dp = mDp(w, h);
        mFill(new Rect(0, 0, w, h), new Color(0.03f, 0.05f, 0.12f, 0.6f));
        var p = mFormPanel(w, h);
        mPanel(enPanel.Form, p, 24f * dp, cNAVY_TOP, cNAVY_BOTTOM, cEDGE, 2.5f * dp, enPanel.FormShadow, 6f * dp);
        float icon = 56f * dp;
        mIcon(new Rect(p.x + (p.width - icon) * 0.5f, p.y + 22f * dp, icon, icon));
        var f = mFormTexts(zone);
        mShadowText(mFormTitle(w, h), L(f.title), 23f * dp, Color.white, cTEXT_SHADOW);
        mText(mFormBody(w, h), L(f.body), 14f * dp, cTEXT_LIGHT, TextAnchor.UpperCenter);
        // The policy link: underlined, brighter while pressed.
        var link = mButton(enButton.Privacy, w, h);
        var linkColor = pressed == enButton.Privacy ? Color.white : cBLUE_TOP;
        mText(link, L(f.privacy), 13f * dp, linkColor);
        float lw = MathF.Min(link.width, mLinkWidth(L(f.privacy), 13f * dp));
        mFill(new Rect(link.x + (link.width - lw) * 0.5f, link.y + link.height * 0.5f + 8f * dp, lw, MathF.Max(1f, dp)), linkColor);

        mButtonFace(enPanel.Accept, mButton(enButton.Accept, w, h), dp, L(f.accept), pressed == enButton.Accept, cGREEN_TOP, cGREEN_BOTTOM, cGREEN_EDGE, cGREEN_SHADOW);
        mButtonFace(enPanel.Decline, mButton(enButton.Decline, w, h), dp, L(f.decline), pressed == enButton.Decline, cBLUE_TOP, cBLUE_BOTTOM, cBLUE_EDGE, cBLUE_SHADOW);
        mText(mFormFootnote(w, h), L(f.footnote), 11f * dp, new Color(cTEXT_LIGHT.r, cTEXT_LIGHT.g, cTEXT_LIGHT.b, 0.7f));
    }

    /// <summary>The keys of the form's texts for a zone.</summary>
    public readonly record struct stFormTexts(string title, string body, string accept, string decline, string privacy, string footnote);

    public static stFormTexts mFormTexts(enConsentZone zone) => zone == enConsentZone.CCPA
        ? new("consent.ccpa.title", "consent.ccpa.body", "consent.ccpa.accept", "consent.ccpa.decline", "consent.privacy", "consent.footnote")
        : new("consent.gdpr.title", "consent.gdpr.body", "consent.gdpr.accept", "consent.gdpr.decline", "consent.privacy", "consent.footnote");

    public static Rect mFormTitle(int w, int h)
    {
        float dp = mDp(w, h);
        var p = mFormPanel(w, h);
        return new Rect(p.x + 20f * dp, p.y + 88f * dp, p.width - 40f * dp, 30f * dp);
    }

    public static Rect mFormBody(int w, int h)
    {
        float dp = mDp(w, h);
        var p = mFormPanel(w, h);
        return new Rect(p.x + 24f * dp, p.y + 124f * dp, p.width - 48f * dp, 114f * dp);
    }

    public static Rect mFormFootnote(int w, int h)
    {
        float dp = mDp(w, h);
        var p = mFormPanel(w, h);
        return new Rect(p.x + 20f * dp, p.yMax - 28f * dp, p.width - 40f * dp, 16f * dp);
    }

    public static Rect mBannerTag(int w, int h)
    {
        float dp = mDp(w, h);
        var b = mBanner(w, h);
        return new Rect(w - 56f * dp, b.y + 6f * dp, 48f * dp, 14f * dp);
    }

    public static Rect mCardTag(int w, int h)
    {
        float dp = mDp(w, h);
        return new Rect(14f * dp, 22f * dp, 56f * dp, 18f * dp);
    }

    /// <summary>The width a label of one line takes (the link's underline is as long as its text).</summary>
    private static float mLinkWidth(string s, float size) => GUI.MeasureLine(s, size);

    /// <summary>A text of the table in the player's language.</summary>
    private static string L(string key) => clLocStrings.mText(key);

    /// <summary>A button like the menus': shaded, outlined, with a shadowed white caption; pressed, its shading turns over.</summary>
    /// <param name="face">the button's slot; its shadow takes the slot after it</param>
    public static void mButtonFace(enPanel face, Rect r, float dp, string caption, bool pressed, Color top, Color bottom, Color edge, Color captionShadow)
    {
        mPanel(face, r, r.height * 0.5f, pressed ? bottom : top, pressed ? top : bottom, edge, 3f * dp, face + 1, pressed ? 0f : 4f * dp);
        mShadowText(r, caption, 18f * dp, Color.white, captionShadow);
    }
}
