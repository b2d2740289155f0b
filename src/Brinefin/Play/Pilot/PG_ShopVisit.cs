using Brinefin.Catalogue;
using Brinefin.State;
using Engine.Randomness;
using ShopElements = Brinefin.Screens.Shop.PG_Shop.ShopElements;

namespace Brinefin.Play.Pilot;

/// <summary>
/// One visit to the shop as a player makes it: picks something the balance affords (or, with nothing
/// affordable, only looks), turns the carousel to it with the arrows, taps the picture to buy, and
/// leaves with the back button. Nothing is paid for but through the shop's own picture.
/// </summary>
public sealed class PG_ShopVisit
{
    public const int MaxTaps = 12;

    /// <summary>What the carousel can reach and is sold, in carousel order.</summary>
    private static readonly PG_ShopItem[] ForSale =
        PG_Catalogue.ShopItems.Where(static item => item.OnCarousel && item.Ownership != PG_Ownership.Free).ToArray();

    private readonly RandomSource _random;
    private readonly ShopElements[] _affordable = new ShopElements[ForSale.Length];
    private ShopElements _target;
    private bool _hasTarget;
    private bool _finished;
    private int _taps;
    private float _startedAt;
    private float _lastTapAt;

    public PG_ShopVisit(RandomSource random) => _random = random;

    /// <summary>True when the balance pays for one of the things the carousel can reach.</summary>
    public static bool SomethingAffordable(PG_GameState state)
    {
        foreach (var item in ForSale)
        {
            if (Affordable(item, state))
            {
                return true;
            }
        }
        return false;
    }

    public void Begin(PG_GameState state, float now)
    {
        var count = 0;
        foreach (var item in ForSale)
        {
            if (Affordable(item, state))
            {
                _affordable[count++] = item.Element;
            }
        }
        _hasTarget = count > 0;
        _target = _hasTarget ? _affordable[_random.Range(0, count)] : ShopElements.k_Fish;
        _finished = false;
        _taps = 0;
        _startedAt = now;
        _lastTapAt = float.NegativeInfinity;
    }

    /// <summary>The visit's next tap, if one is due; true when it tapped.</summary>
    public bool Step(PG_PilotScene scene, PG_PilotHabits habits, float now)
    {
        var shop = scene.Shop;
        if (shop == null || now - _lastTapAt < habits.ShopTapGap)
        {
            return false;
        }

        if (_finished || _taps >= MaxTaps || now - _startedAt > habits.ShopVisitLimit)
        {
            return Tapped(PG_PilotTouch.TryTouch(shop.backButton), now);
        }

        var current = (ShopElements)shop.index;
        bool tapped;
        if (!_hasTarget)
        {
            // Nothing to buy: one look along the carousel, then out.
            tapped = Tapped(PG_PilotTouch.TryTouch(current == ShopElements.k_Timer ? shop.leftArrow : shop.rightArrow), now);
            _finished = tapped;
            return tapped;
        }
        if (current != _target)
        {
            return Tapped(PG_PilotTouch.TryTouch(current < _target ? shop.rightArrow : shop.leftArrow), now);
        }

        tapped = Tapped(PG_PilotTouch.TryTouch(scene.ShopElement), now);
        _finished = tapped;
        return tapped;
    }

    private bool Tapped(bool tapped, float now)
    {
        if (tapped)
        {
            _taps++;
            _lastTapAt = now;
        }
        return tapped;
    }

    private static bool Affordable(PG_ShopItem item, PG_GameState state) => state.gems >= item.PriceIn(state) && !item.IsOwned();
}
