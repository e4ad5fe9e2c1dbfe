/*
 * Checks how customers are given places at a shelf, share them and leave them. xUnit creates a new
 * instance for each test, so the constructor supplies a fresh store with an unlocked tomato shelf
 * and milk fridge, and Dispose releases it. Places are obtained from the shelf but given up on the
 * place itself through ReduceQueueSlot, which has to keep the place's own count, its occupied flag
 * and the shelf's total in step.
 */
using Pottlewick.Engine.Diagnostics;
using Pottlewick.Game.Items;
using Pottlewick.Game.Mats;
using Pottlewick.Game.Shelves;

namespace Pottlewick.Game.Tests.Shelves;

public sealed class ShelfQueueTests : IDisposable
{
    private readonly ShelfTestStore _store;
    private readonly ShelfController _shelf;
    private readonly ShelfController _fridge;

    public ShelfQueueTests()
    {
        _store = new ShelfTestStore(
            s =>
            {
                s.AddShelf("ShelfTomato");
                s.AddShelf<ShelfFridgeController>("FridgeMilk", MyObjectType.Milk, "Fridge", new(10, 0, 0));
            },
            beforeLoad: s =>
            {
                s.SaveShelf("ShelfTomato");
                s.SaveShelf("FridgeMilk");
            });
        _store.Step();
        _shelf = _store.Shelf("ShelfTomato");
        _fridge = _store.Shelf("FridgeMilk");
    }

    public void Dispose() => _store.Dispose();

    [Fact]
    public void Two_customers_at_a_one_place_fridge_share_the_place_until_both_have_left()
    {
        // Sharing is forced only because the fridge has a single place; with a second one,
        // customer B would get that instead.
        Assert.Single(_fridge.shelfQueueList);
        var first = _fridge.GetSlotTransformCanOverlap(Customer("A"));
        var second = _fridge.GetSlotTransformCanOverlap(Customer("B"));

        Assert.NotNull(first);
        Assert.Same(first, second);
        Assert.Equal(2, first.numberOfCustomersInSlot);
        Assert.Equal(2, _fridge.numberOfCustomersInShelf);

        // The call goes to the place, yet the shelf's total drops from 2 to 1 with it. The place
        // stays occupied because B is still there.
        first.ReduceQueueSlot();
        Assert.True(first.isSlotOccupied);
        Assert.Equal(1, _fridge.numberOfCustomersInShelf);

        // Both variables hold the same place, so this is the second customer leaving: the count
        // goes from 1 to 0 and only now is the place free.
        second!.ReduceQueueSlot();
        Assert.False(first.isSlotOccupied);
        Assert.Equal(0, first.numberOfCustomersInSlot);
        Assert.Equal(0, _fridge.numberOfCustomersInShelf);
    }

    [Fact]
    public void Customers_get_free_places_in_order_before_any_place_is_shared()
    {
        var a = _shelf.GetSlotTransformCanOverlap(Customer("A"));
        var b = _shelf.GetSlotTransformCanOverlap(Customer("B"));
        var c = _shelf.GetSlotTransformCanOverlap(Customer("C"));

        Assert.Same(_shelf.shelfQueueList[0], a);
        Assert.Same(_shelf.shelfQueueList[1], b);
        // The shelf has two places, so the third customer must share. Which place is shared is
        // left open; the counts only have to add up to 3.
        Assert.Contains(c, _shelf.shelfQueueList);
        Assert.Equal(3, _shelf.shelfQueueList.Sum(q => q.numberOfCustomersInSlot));
        Assert.Equal(3, _shelf.numberOfCustomersInShelf);
    }

    [Fact]
    public void Leaving_a_place_twice_counts_once_so_neither_the_place_nor_the_shelf_goes_below_zero()
    {
        var a = _shelf.GetSlotTransformCanOverlap(Customer("A"))!;
        // B keeps the shelf's total above zero, so a second deduction for A would show as 0
        // instead of being hidden by a lower limit.
        _shelf.GetSlotTransformCanOverlap(Customer("B"));

        a.ReduceQueueSlot();
        // The place is already empty, so this call must not take B off the shelf's total.
        a.ReduceQueueSlot();

        Assert.Equal(0, a.numberOfCustomersInSlot);
        Assert.False(a.isSlotOccupied);
        Assert.Equal(1, _shelf.numberOfCustomersInShelf);
    }

    [Fact]
    public void A_place_handed_out_without_counting_is_freed_by_its_customer_leaving()
    {
        // Unlike GetSlotTransformCanOverlap, this call never shares: once both places are taken it
        // returns null, as customer C finds below.
        var place = _shelf.GetSlotTransform(Customer("A"))!;
        Assert.True(place.isSlotOccupied);
        Assert.Same(_shelf.shelfQueueList[1], _shelf.GetSlotTransform(Customer("B")));
        Assert.Null(_shelf.GetSlotTransform(Customer("C")));

        // Nobody was added to the total when the place was handed out, so leaving has to free it
        // without taking the total to -1.
        place.ReduceQueueSlot();

        Assert.False(place.isSlotOccupied);
        Assert.Equal(0, _shelf.numberOfCustomersInShelf);
    }

    [Fact]
    public void Any_slot_is_the_first_free_place_else_the_first_place()
    {
        // Asking also occupies the place, which is why the same call gives the second place next.
        // The third call finds none free and falls back to the first.
        Assert.Same(_shelf.shelfQueueList[0], _shelf.GetAnySlot());
        Assert.Same(_shelf.shelfQueueList[1], _shelf.GetAnySlot());
        Assert.Same(_shelf.shelfQueueList[0], _shelf.GetAnySlot());
    }

    [Fact]
    public void A_place_looks_at_its_look_at_point_or_else_at_the_shelf()
    {
        var place = _shelf.shelfQueueList[0];
        Assert.Equal("LookAt", place.GetLookAtTransform().Name);
        // Clearing the reference forces the fallback to the shelf's own object.
        place.lookAtTransform = null;
        Assert.Same(_shelf.Object, place.GetLookAtTransform());
    }

    [Fact]
    public void A_shelf_built_without_queue_places_gives_no_place_says_so_once_and_counts_nobody()
    {
        foreach (var q in _shelf.shelfQueueList)
        {
            q.Object.Destroy();
        }

        // The list is replaced as well as its objects destroyed, so the shelf sees no places at
        // all rather than dead ones.
        _shelf.shelfQueueList = [];

        Assert.Null(_shelf.GetSlotTransformCanOverlap(Customer("A")));
        Assert.Null(_shelf.GetSlotTransformCanOverlap(Customer("B")));
        Assert.Null(_shelf.GetAnySlot());

        Assert.Equal(0, _shelf.numberOfCustomersInShelf);
        // Three requests failed above, yet the log holds one error, so the report is not repeated
        // per customer.
        Assert.Equal(1, _store.Log.Count(LogLevel.Error));
        Assert.True(_store.Log.Has(LogLevel.Error, "ShelfTomato"));
    }

    [Theory]
    [InlineData(true, true, 1)]
    [InlineData(true, false, 0)]
    [InlineData(false, true, 0)]
    public void A_customer_sharing_a_place_at_an_empty_shelf_calls_its_shelver_if_active(bool shelfEmpty, bool shelverActive, int calls)
    {
        var shelver = _store.Scene.CreateObject("Shelver").AddComponent<TestShelver>();
        shelver.Object.SetActive(shelverActive);
        // The shelver is called through this assignment, and its object's active state decides
        // whether it may be asked.
        _fridge.assignedWorkerAgent = shelver;
        if (!shelfEmpty)
        {
            // One milk item is enough to make the shelf count as not empty, and then sharing calls
            // nobody.
            _fridge.matShelfInstance!.ReceiveInput(_store.NewItem(MyObjectType.Milk), false);
        }

        _fridge.GetSlotTransformCanOverlap(Customer("A"));
        // Customer A got the free place, so nobody is called even at an empty shelf. Only B, who
        // has to share, can trigger the call.
        Assert.Empty(shelver.Asked);
        _fridge.GetSlotTransformCanOverlap(Customer("B"));

        Assert.Equal(calls, shelver.Asked.Count);
        Assert.All(shelver.Asked, k => Assert.Equal(MyObjectType.Milk, k));
    }

    /// <summary>
    /// Whether a shelver may pass the six-slot shelf by: only when it is full and nobody waits at it. Each
    /// row plays a history of deliveries ("stock N"), customers taking one ("take"), arriving and leaving;
    /// the answer must hold whichever of them came last.
    /// </summary>
    [Theory]
    [InlineData("", false)]
    [InlineData("stock 5", false)]
    [InlineData("stock 6", true)]
    [InlineData("stock 6, take", false)]
    [InlineData("arrive, stock 6", false)]
    [InlineData("stock 6, arrive", false)]
    [InlineData("stock 5, arrive", false)]
    [InlineData("stock 6, arrive, leave", true)]
    [InlineData("stock 5, arrive, leave", false)]
    [InlineData("stock 6, arrive, arrive, leave", false)]
    [InlineData("stock 6, arrive, arrive, leave, leave", true)]
    public void A_shelver_skips_the_shelf_only_when_it_is_full_and_nobody_waits(string history, bool skip)
    {
        // A stack makes each "leave" free the place of the latest arrival, so a history needs at
        // least as many arrivals as departures.
        var places = new Stack<SlotShelfQueueController>();
        var hands = _store.Scene.CreateObject("Hands");
        // The empty history gives no steps and so checks the untouched shelf.
        foreach (var step in history.Split(", ", StringSplitOptions.RemoveEmptyEntries))
        {
            var words = step.Split(' ');
            switch (words[0])
            {
                case "stock":
                    for (int i = 0; i < int.Parse(words[1], System.Globalization.CultureInfo.InvariantCulture); i++)
                    {
                        // Items are delivered singly, so "stock 5" leaves the shelf one short of
                        // its six slots.
                        _shelf.matShelfInstance!.ReceiveInput(_store.NewItem(MyObjectType.Tomato), false);
                    }

                    break;
                case "take":
                    // A "take" from an empty shelf fails here instead of passing unnoticed as a
                    // step that did nothing.
                    Assert.NotNull(_store.TakeTop(_shelf, hands));
                    break;
                case "arrive":
                    places.Push(_shelf.GetSlotTransformCanOverlap(Customer("C" + places.Count))!);
                    break;
                case "leave":
                    places.Pop().ReduceQueueSlot();
                    break;
            }
        }

        Assert.Equal(6, _shelf.shelfMaxAmount);
        // In "stock 6, arrive, arrive, leave" the shelf is full but one customer remains, so the
        // answer is false; the second "leave" turns it true.
        Assert.Equal(skip, _shelf.workerShouldSkip);
    }

    private TestCustomer Customer(string name) => _store.Scene.CreateObject(name).AddComponent<TestCustomer>();
}
