using System.Globalization;
using Kalvost.Engine.Animation;
using Kalvost.Engine.Objects;

namespace Kalvost.Game.Menu;

/// <summary>Pages the level carousel (pages 0 to 4). The page is shared by every carousel of the world and survives scene loads.</summary>
public class LevelHolder : Behaviour
{
    /// <summary>Class-wide page number.</summary>
    public sealed class Page
    {
        public int i;
    }

    public Animator? anim;
    public GameObject? frwrd, bkwrd;

    public static int i
    {
        get => Kalvost.Engine.World.Current?.Session<Page>().i ?? 0;
        set
        {
            var w = Kalvost.Engine.World.Current ?? throw new InvalidOperationException("No world is running.");
            w.Session<Page>().i = value;
        }
    }

    private Page Shared => World.Session<Page>();

    /// <summary>
    /// Shows the arrows for the page the carousel opens on. (Hiding the forward arrow here, as the
    /// carousel once did, left page 0 with no way forward.)
    /// </summary>
    protected override void Start()
    {
        int page = Shared.i;
        anim?.SetInteger("num", page);
        bkwrd?.SetActive(page != 0);
        frwrd?.SetActive(page != 4);
    }

    public void ForwardBtn()
    {
        var p = Shared;
        if (p.i <= 3) p.i++;
        World.Log.Write(p.i.ToString(CultureInfo.InvariantCulture));
        Apply(p.i);
    }

    public void BackwardBtn()
    {
        var p = Shared;
        if (p.i > 0) p.i--;
        Apply(p.i);
    }

    private void Apply(int page)
    {
        anim?.SetInteger("num", page);
        bkwrd?.SetActive(page != 0);
        frwrd?.SetActive(page != 4);
    }
}
