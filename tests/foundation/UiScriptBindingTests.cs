/*
 * Runs a Lua script that attaches Lua functions to four UI components, then fires each of them
 * from C#. The script returns the components in a fixed order, which the casts on r[0] to r[3]
 * depend on. Every callback but one appends to the Lua table hits, and a second script joins that
 * table to show the order and arguments of the calls.
 */
using Brag_Sieve_Drag;
using Engine.UI;
using Tests.Hall.Services;

namespace Tests.Foundation;

public class UiScriptBindingTests : LuaTestHost
{
    [Fact]
    public void Scripts_wire_the_forwarders_and_inline_texts_with_their_own_functions()
    {
        var r = Lua.DoString("""
            local go = Engine.SceneObject('row')
            hits = {}
            local l = UIEventListener.Get(go, 5)
            l.onIntClick = function(o, i) hits[#hits + 1] = o.Name .. i end
            local d = go:AddComponent(typeof(Brag_Sieve_Drag.DragScript))
            d:Init(function() return true end, function() hits[#hits + 1] = 'done' end)
            local t = go:AddComponent(typeof(InlineText))
            t:ActiveText(1, 1)
            t.OnHrefClick:AddListener(function(name, id) hits[#hits + 1] = name .. id end)
            local strip = go:AddComponent(typeof(ADRollAndDrag))
            strip.LuaTable = { name = 'strip' }
            strip.mOnDragingAction = function(self, id) hits[#hits + 1] = self.name .. id end
            return l, d, t, strip
            """, "test");
        // hits is a global in the script because a local would be out of reach of the later
        // DoString call.
        var data = new PointerEventData(EventSystem.Current);
        ((UIEventListener)r[0]).OnPointerClick(data);
        var drag = (DragScript)r[1];
        // This callback records nothing in hits, so its return value is checked directly.
        Assert.True(drag.OnDragAction!());
        drag.DoSth!();
        ((InlineText)r[2]).OnHrefClick.Invoke("home", 3);
        ((ADRollAndDrag)r[3]).OnDrag(data);
        Assert.Equal("row5|done|home3|strip0", Lua.DoString("return table.concat(hits, '|')", "test")[0]);
    }
}
