/*
 * Puts a one-template pack into slot 2 of the Pasik store, runs a LoadScene component for one
 * frame and checks that exactly one world root holds the scene's content.
 */
using Assets.Code.Pasik;
using Engine;
using Tests.Engine;
using static Tests.Games.Pasik.PasikPacks;

namespace Tests.Games.Pasik;

/// <summary>The hall scene loader in the Pasik scene: the content comes from the Pasik store's scene pack.</summary>
public sealed class PasikLoadSceneTests : EngineTest
{
    public override void Dispose()
    {
        PasikPacks.ResetStore();
        base.Dispose();
    }

    [Fact]
    public void The_Pasik_scene_gets_its_content_from_the_scene_pack_in_slot_2()
    {
        MyResources.BUNDLE[2] = Pack.LoadFromMemory(
            new PackWriter().AddTemplate(Root + "2/scene.tpl", Template.Build("Scene", root => root.Child("Table"))).ToArray(), "2_2.p");
        PasikGame.Register();
        var holder = new SceneObject("LoadScene");
        // GameID is set while the holder is inactive, so it is in place when activation lets the
        // component run.
        holder.SetActive(false);
        holder.AddComponent<LoadScene>().GameID = 2;
        holder.SetActive(true);
        World.Step(Frame);

        var content = Assert.Single(World.Roots, r => r.Name == LoadScene.CopyName);
        Assert.NotNull(content.Find("Table"));
    }
}
