/*
 * Sends a named operation to an object and checks which of its components receive it. A method
 * qualifies when it takes the user or nothing at all, and Send returns how many components were
 * called. The small components below each carry one shape of PickUpItem, or none, and count their
 * calls.
 */
using Strikepoint.Engine.Scenes;
using Strikepoint.Game.Framework;

namespace Strikepoint.Game.Tests.Framework;

public sealed class PropsUseMessageTests
{
    sealed class TakesUser : Component
    {
        public SceneObject? by;
        public int calls;
        public void PickUpItem(SceneObject user) { calls++; by = user; }
    }

    sealed class TakesNothing : Component
    {
        public int calls;
        /// <summary>
        /// Private, so the lookup has to find non-public methods too.
        /// </summary>
        void PickUpItem() => calls++;
    }

    sealed class WrongShape : Component
    {
        public int calls;
        /// <summary>
        /// The name matches but an int parameter does not, so this one must be passed over without
        /// an error.
        /// </summary>
        public void PickUpItem(int amount) => calls += amount;
    }

    sealed class Plain : Component { }

    [Fact]
    public void Every_component_with_the_operation_is_called_with_the_user_or_without()
    {
        var f = new PropsFixture();
        var user = f.World.CreateObject("Player");
        var item = f.World.CreateObject("Item");
        var a = item.AddComponent<TakesUser>();
        var b = item.AddComponent<TakesNothing>();
        var c = item.AddComponent<WrongShape>();
        item.AddComponent<Plain>();

        Assert.Equal(2, UseMessage.Send(item, "PickUpItem", user));
        // A second send must reach the same two components again, hence two calls each below.
        Assert.Equal(2, UseMessage.Send(item, "PickUpItem", user));

        Assert.Equal((2, 2, 0), (a.calls, b.calls, c.calls));
        Assert.Same(user, a.by);
    }

    [Fact]
    public void An_object_without_the_operation_gets_nothing_and_nothing_is_logged()
    {
        var f = new PropsFixture();
        var item = f.World.CreateObject("Rock");
        item.AddComponent<Plain>();
        int before = f.LogLines.Lines.Count;

        Assert.Equal(0, UseMessage.Send(item, "PickUpItem", item));
        Assert.Equal(0, UseMessage.Send(item, "Missing", item));
        Assert.Equal(0, UseMessage.Send(null, "PickUpItem", item));
        Assert.Equal(0, UseMessage.Send(item, null, item));

        // A missing operation, a null target and a null name all count as nobody called, and none
        // of them may add a log line.
        Assert.Equal(before, f.LogLines.Lines.Count);
    }
}
