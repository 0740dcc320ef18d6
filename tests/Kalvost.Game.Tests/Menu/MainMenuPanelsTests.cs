/*
 * Checks which objects each panel operation of mainmenu shows and hides, on bare objects without
 * the real scene. The constructor creates one object per name, hands them to the component through
 * its fields and keeps them in _o, so that the test data can refer to them by name. Operations are
 * called by name through reflection.
 */
using Kalvost.Engine.Hosting;
using Kalvost.Engine.Objects;
using Kalvost.Game.Menu;

namespace Kalvost.Game.Tests.Menu;

public class MainMenuPanelsTests
{
    private readonly HeadlessHost _host = new();
    private readonly mainmenu _m;
    private readonly Dictionary<string, GameObject> _o = new();

    /// <summary>
    /// Each entry is both a key of _o and the exact name of a public field on mainmenu. A name
    /// without such a field makes GetField return null, and the constructor fails.
    /// </summary>
    private static readonly string[] Names =
    {
        "forwardb", "image", "cross", "levelpanel", "background", "mainpanel", "backwrdb", "swordselection",
        "buybutton", "p1", "nextb", "coins", "back1", "panelofgetmorecoins", "panecross",
    };

    public MainMenuPanelsTests()
    {
        foreach (var n in Names) _o[n] = _host.World.CreateObject(n);
        // The bars are arrays on the component, so they are assigned directly; their elements get
        // the keys h0 to h4 and d0 to d4.
        var h = Enumerable.Range(0, 5).Select(i => _o["h" + i] = _host.World.CreateObject("h" + i)).ToArray();
        var d = Enumerable.Range(0, 5).Select(i => _o["d" + i] = _host.World.CreateObject("d" + i)).ToArray();
        _m = _host.World.CreateObject("menu").AddComponent<mainmenu>(m =>
        {
            var f = typeof(mainmenu);
            foreach (var n in Names) f.GetField(n)!.SetValue(m, _o[n]);
            m.hbrownbar = h;
            m.dbrownbar = d;
        });
        _host.Step();
    }

    [Theory]
    [InlineData("play", "forwardb image cross levelpanel background", "mainpanel backwrdb swordselection")]
    [InlineData("next", "swordselection h0 d0", "buybutton p1 nextb forwardb backwrdb image cross levelpanel h1 d4")]
    [InlineData("backoflevels", "mainpanel", "nextb forwardb backwrdb image cross levelpanel background swordselection")]
    [InlineData("backofswords", "nextb forwardb image cross levelpanel", "mainpanel backwrdb swordselection")]
    [InlineData("Getmorecoins", "coins", "swordselection")]
    [InlineData("tocoinfromsword", "coins", "swordselection")]
    [InlineData("tocoinfrommain", "coins back1", "mainpanel")]
    [InlineData("backtomainp", "mainpanel", "coins back1")]
    [InlineData("backtosword", "swordselection", "coins")]
    [InlineData("backofcoins", "swordselection h0 d0", "coins panelofgetmorecoins h2")]
    [InlineData("buyswords", "panelofgetmorecoins", "")]
    [InlineData("pcross", "", "panecross")]
    [InlineData("sword0", "h0 d0", "buybutton p1 h1 d3")]
    [InlineData("sword3", "h3 d3", "h0 d0 h4")]
    public void Each_panel_operation_shows_and_hides_its_objects(string operation, string shows, string hides)
    {
        // Everything starts in the state opposite to the one expected, so an operation that does
        // nothing fails. For "sword3", h3 and d3 start hidden and the rest visible; afterwards h3
        // and d3 must show and h0, d0 and h4 must be hidden. Objects in neither list are not
        // checked.
        foreach (var (n, go) in _o) go.SetActive(!shows.Split(' ').Contains(n));
        typeof(mainmenu).GetMethod(operation)!.Invoke(_m, null);
        foreach (var n in shows.Split(' ', StringSplitOptions.RemoveEmptyEntries)) Assert.True(Find(n).ActiveSelf, operation + " shows " + n);
        foreach (var n in hides.Split(' ', StringSplitOptions.RemoveEmptyEntries)) Assert.False(Find(n).ActiveSelf, operation + " hides " + n);
    }

    private GameObject Find(string n) => _o[n];

    [Theory]
    [InlineData("next")]
    [InlineData("backoflevels")]
    public void Next_and_back_of_levels_reset_the_carousel_page(string operation)
    {
        // The page lives in the world's session, not on the menu, so it is moved off 0 here to
        // make the reset visible.
        _host.World.Session<LevelHolder.Page>().i = 3;
        typeof(mainmenu).GetMethod(operation)!.Invoke(_m, null);
        Assert.Equal(0, _host.World.Session<LevelHolder.Page>().i);
    }
}
