/*
 * Checks the ball shop from the saved bytes up to what the player sees: buying and selecting on
 * the profile manager, the look the piece puts on, and the templates and textures of the balls.
 * Tests make a manager with NewManager, change the profile through it, and read the result back
 * both from the manager and from the raw data file. The looks read the selection from that same
 * profile, so it has to be set before a player is instantiated or before the selection
 * notification is posted. Static game state is reset around every test.
 */
using System.Buffers.Binary;
using Game;
using Platform;
using Tests.Flow;
using static Game.clProfileManagerDefs;

namespace Tests.Progress;

/// <summary>Buying and selecting balls on the profile, and the piece wearing the selected one.</summary>
public sealed class BallShopTests : IDisposable
{
    private readonly TestHost _t;

    /// <summary>
    /// xUnit builds a new instance for each test, so each one starts from reset state. The reset
    /// comes before the host here and after it in Dispose, so the host's whole life falls between
    /// two resets.
    /// </summary>
    public BallShopTests()
    {
        GameStateReset.All();
        _t = new TestHost();
    }

    public void Dispose()
    {
        _t.Dispose();
        GameStateReset.All();
    }

    private string FilePath => Path.Combine(_t.SaveDir, cDATA_FILENAME);
    /// <summary>
    /// Read from disk on each use, so a test sees what was really saved at that moment and not what
    /// the manager holds in memory.
    /// </summary>
    private byte[] FileBytes => File.ReadAllBytes(FilePath);
    /// <summary>
    /// The fields follow one another: money takes 8 bytes from 30, the selected index 4 bytes from
    /// 38, and the owned flags start at 42 with one byte per ball.
    /// </summary>
    private static long Money(byte[] b) => BinaryPrimitives.ReadInt64LittleEndian(b.AsSpan(30, 8));
    private static int Index(byte[] b) => BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(38, 4));

    private static clProfileManager NewManager()
    {
        var pm = new GameObject("ProfileManager").AddComponent<clProfileManager>();
        // The manager is published through a static reference, so a test that makes a second one
        // replaces the first here.
        clGameRefs.pProfileManager = pm;
        return pm;
    }

    [Fact]
    public void Buying_with_too_little_money_changes_nothing()
    {
        var pm = NewManager();
        pm.mAddShopTokens(299);
        // Saved first, so that there is a file to compare with. The balance of 299 is one short of
        // the price, the closest case that must be refused.
        pm.mSaveData();
        var before = FileBytes;
        Assert.False(pm.mBuyProduct(4, 300));
        Assert.Equal(299, pm.mGetShopTokens());
        Assert.False(pm.mIsProductOwned(4));
        Assert.Equal(before, FileBytes);
    }

    [Fact]
    public void Buying_spends_exactly_the_price_sets_the_flag_saves_and_survives_a_restart()
    {
        var pm = NewManager();
        pm.mAddShopTokens(1000);
        Assert.True(pm.mBuyProduct(7, 450));
        var b = FileBytes;
        Assert.Equal(550, Money(b));
        // Ball 7's flag is byte 49. Byte 42 is ball 0, which is owned without being bought, and
        // the other flags must still be 0.
        Assert.Equal(1, b[42 + 7]);
        Assert.Equal(1, b[42]);
        Assert.All(Enumerable.Range(1, 24).Where(i => i != 7), i => Assert.Equal(0, b[42 + i]));
        Assert.Equal(0, Index(b)); // bought, not yet worn

        // Owned items, unknown items and negative prices are refused without a change.
        Assert.False(pm.mBuyProduct(7, 450));
        // Ball 0 is refused as already owned, even at price 0. Valid numbers run from 0 to 24, so
        // 25 and -1 lie just outside, and a negative price would otherwise add money.
        Assert.False(pm.mBuyProduct(0, 0));
        Assert.False(pm.mBuyProduct(25, 10));
        Assert.False(pm.mBuyProduct(-1, 10));
        Assert.False(pm.mBuyProduct(3, -50));
        Assert.Equal(550, pm.mGetShopTokens());

        // Exactly the money left is enough.
        Assert.True(pm.mBuyProduct(24, 550));
        Assert.Equal(0, Money(FileBytes));

        // Stands in for a restart: the old manager is destroyed and a step run before a new one is
        // made, which can know the purchases from the saved file alone.
        Object.Destroy(pm.gameObject);
        _t.Step();
        var again = NewManager();
        Assert.True(again.pDataExists);
        Assert.True(again.mIsProductOwned(7));
        Assert.True(again.mIsProductOwned(24));
        Assert.False(again.mIsProductOwned(8));
        Assert.Equal(0, again.mGetShopTokens());
    }

    [Fact]
    public void Only_an_owned_ball_can_be_selected_and_selecting_saves()
    {
        var pm = NewManager();
        Assert.False(pm.mSelectProduct(3));
        Assert.False(pm.mSelectProduct(25));
        Assert.False(pm.mSelectProduct(-1));
        Assert.Equal(0, pm.mGetShopIndex());
        // The refused selections must not have reached the file either.
        Assert.Equal(0, Index(FileBytes));

        pm.mAddShopTokens(200);
        Assert.True(pm.mBuyProduct(3, 200));
        Assert.True(pm.mSelectProduct(3));
        Assert.Equal(3, Index(FileBytes));
        Assert.True(pm.mSelectProduct(0)); // the free ball is always there
        Assert.Equal(0, Index(FileBytes));
    }

    [Theory]
    [InlineData(99, false, 0, true)]   // out of range
    [InlineData(-3, false, 0, true)]
    [InlineData(6, false, 0, true)]    // not owned
    [InlineData(6, true, 6, false)]
    [InlineData(0, false, 0, false)]
    public void The_piece_wears_the_selected_ball_or_falls_back_to_ball_0(int index, bool owned, int worn, bool logged)
    {
        var pm = NewManager();
        // Written straight into the profile, because mSelectProduct refuses a ball that is out of
        // range or not owned and the fallback could not be reached through it.
        pm.pData.pShop.pIndex = index;
        if (owned) pm.pData.pShop.pProduct[index] = true;

        var player = Object.Instantiate(AssetStore.Load<Template>("Game/Player")!);
        var look = player.GetComponent<clPlayerLook>()!;
        Assert.Equal(worn, look.pBallIndex);
        // Compared in both directions: the warning must be there on a fallback and absent when the
        // selection is good, including a plain selection of ball 0.
        Assert.Equal(logged, _t.Log.Contains("WARNING: selected ball " + index + " is not an owned ball; ball 0 is used"));
        var wearing = player.transform.Find(clPlayerLook.cLOOK_NAME)!;
        Assert.NotNull(wearing.GetComponent<clBallLook>());
        Assert.Equal(player.layer, wearing.gameObject.layer);
        // The piece's own renderer is off so that it is not drawn together with the look it wears.
        Assert.False(player.GetComponent<MeshRenderer>()!.enabled);
        Assert.True(wearing.GetComponent<MeshRenderer>()!.enabled);
    }

    [Fact]
    public void Selecting_another_ball_redresses_the_waiting_piece()
    {
        var pm = NewManager();
        var player = Object.Instantiate(AssetStore.Load<Template>("Game/Player")!);
        var look = player.GetComponent<clPlayerLook>()!;
        // The piece is already dressed in ball 0 at this point, so what follows tests a change and
        // not the first dressing.
        _t.Step();
        Assert.Equal(0, look.pBallIndex);
        pm.mAddShopTokens(500);
        Assert.True(pm.mBuyProduct(8, 500));
        Assert.True(pm.mSelectProduct(8));
        clNotificationCenter.PostNotification(null, clPlayerLook.cNTF_SHOP_BALL_SELECTED);
        Assert.Equal(8, look.pBallIndex);
        // The index changes as soon as the notification is posted, but the count of looks is taken
        // after a step, when the old one must be gone.
        _t.Step();
        var worn = player.GetComponentsInChildren<clBallLook>();
        Assert.Single(worn);
        Assert.Same(look.pLook, worn[0]);
        Assert.Equal(new Color(0xd7 / 255f, 0x26 / 255f, 0x3d / 255f, 1f), look.mTrailColor());
    }

    [Fact]
    public void The_25_balls_are_looks_only_with_names_and_rising_prices()
    {
        long last = -1;
        var names = new HashSet<string>();
        for (int i = 0; i < clGameDefs.cNUMBER_PRODUCTS; i++)
        {
            var look = Object.Instantiate(AssetStore.Load<Template>(clPlayerLook.mPlayerTemplatePath(i))!);
            Assert.NotNull(look.GetComponent<clBallLook>());
            // A look hangs under the piece, so a collider or body of its own would change how the
            // piece moves.
            Assert.Empty(look.GetComponentsInChildren<Collider>());
            Assert.Empty(look.GetComponentsInChildren<Rigidbody>());

            var shop = Object.Instantiate(AssetStore.Load<Template>(clPlayerLook.mShopTemplatePath(i))!);
            var item = shop.GetComponent<clShopItem>()!;
            Assert.NotNull(item.model);
            Assert.NotNull(item.model!.GetComponent<clBallLook>());
            Assert.True(names.Add(item.pName), "name " + item.pName + " twice");
            // Starting from -1, last holds the previous price: ball 0 must be free and each later
            // ball strictly dearer than the one before, so equal prices fail.
            Assert.True(i == 0 ? item.pPrice == 0 : item.pPrice > last, $"ball {i} costs {item.pPrice}, after {last}");
            last = item.pPrice;
        }
        Assert.DoesNotContain(_t.Log.Lines, l => l.StartsWith("ERROR", StringComparison.Ordinal));
    }

    [Fact]
    public void Patterns_paint_their_colours_and_a_look_shares_one_material()
    {
        var red = new Color(1f, 0f, 0f, 1f);
        var white = Color.white;
        var plain = clBallLook.BuildTexture(clBallLook.ePattern.Plain, red, null, 4);
        Assert.All(plain.pixels, p => Assert.Equal(red, p));
        var stripes = clBallLook.BuildTexture(clBallLook.ePattern.Stripes, red, new[] { white }, 3);
        Assert.Contains(stripes.pixels, p => p == red);
        // With one extra colour, both it and the base colour must turn up in the stripes.
        Assert.Contains(stripes.pixels, p => p == white);
        // Rings: every pixel of a row has the same colour.
        for (int y = 0; y < stripes.height; y++) Assert.All(Enumerable.Range(0, stripes.width), x => Assert.Equal(stripes.GetPixel(0, y), stripes.GetPixel(x, y)));

        var a = Object.Instantiate(AssetStore.Load<Template>(clPlayerLook.mPlayerTemplatePath(5))!);
        var b = Object.Instantiate(AssetStore.Load<Template>(clPlayerLook.mShopTemplatePath(5))!);
        var ma = a.GetComponent<MeshRenderer>()!.sharedMaterial;
        Assert.NotNull(ma!.mainTexture);
        // The worn ball and the one in the shop come from different templates but must hold the
        // same material instance, not two equal ones.
        Assert.Same(ma, b.GetComponent<clShopItem>()!.model!.GetComponent<MeshRenderer>()!.sharedMaterial);
        Assert.Equal(new Color(1f, 0xd2 / 255f, 0x1f / 255f, 1f), a.GetComponent<clBallLook>()!.mTrailColor());
    }
}
