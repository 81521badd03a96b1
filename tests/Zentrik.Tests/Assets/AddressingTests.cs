/*
 * Checks how VTools splits a short path into project and bundle name, and how it flattens a
 * bundle's dependencies into a list of nodes. Each test opens a TestEngine first and reads the
 * errors and warnings back from its log. Dependency graphs come from a FakeManifest, where Add
 * names a bundle and then its direct dependencies, passed in through the callback that VTools asks
 * for a project's manifest. The expected lists fix the order of nodes as well as their number.
 */
using Bounce.Engine.Assets;
using Bounce.Engine.Core;

namespace Zentrik.Tests.Assets;

public class AddressingTests
{
    private const string Panel = "assets/vpanels/home_panel.prefab";

    [Fact]
    public void Prefixed_paths_belong_to_resources_and_bare_names_to_no_project()
    {
        using var t = new TestEngine();
        Assert.Equal(EProject.Resources, VTools.GetProjectTypeByShortPath("bundle_resources/" + Panel));
        Assert.Equal(Panel, VTools.GetBundleNameByShortPath("bundle_resources/" + Panel));
        Assert.Empty(t.Log.Captured);

        // A bare path is not rejected by exception: the project comes back as Min with an error in
        // the log, while the bundle name is the path unchanged.
        Assert.Equal(EProject.Min, VTools.GetProjectTypeByShortPath(Panel));
        Assert.True(t.Log.Contains("资源地址无效,无法识别资源来源于哪个工程,path:" + Panel, LogLevel.Error));
        Assert.Equal(Panel, VTools.GetBundleNameByShortPath(Panel));
    }

    /// <summary>
    /// The callback returns null, which for an ordinary bundle path logs an error. The empty log
    /// therefore shows that the pool's pseudo path does not go through that failure.
    /// </summary>
    [Fact]
    public void Pseudo_path_is_quiet_and_gives_one_node()
    {
        using var t = new TestEngine();
        Assert.Equal(EProject.Min, VTools.GetProjectTypeByShortPath(VDefine.GAMEOBJECT_POOL_ASSET));
        var list = VTools.GetAssetDependInfoList(VDefine.GAMEOBJECT_POOL_ASSET, _ => null, 0);
        Assert.Single(list);
        Assert.Equal(VDefine.GAMEOBJECT_POOL_ASSET, list[0].shortPath);
        Assert.Empty(t.Log.Captured);
    }

    /// <summary>
    /// The callback throws if it is called, so the test passes only when the node is made without
    /// the manifest. The last argument, 42, becomes the first word of the hash.
    /// </summary>
    [Fact]
    public void Manifest_bundle_uses_the_persisted_version_code_and_not_the_manifest()
    {
        using var t = new TestEngine();
        var list = VTools.GetAssetDependInfoList("bundle_resources/bundle_resources",
            _ => throw new InvalidOperationException("must not be consulted"), 42);
        var node = Assert.Single(list);
        Assert.Equal(new Hash128(42, 0, 0, 0), node.hash128);
        Assert.Equal("bundle_resources/bundle_resources", node.shortPath);
    }

    private static List<string> Names(FakeManifest m, string bundle) =>
        VTools.GetAssetDependInfoList("bundle_resources/" + bundle, _ => m, 0).ConvertAll(n => n.bundleName);

    /// <summary>
    /// Node a puts b and c in the list before b's own dependency d is added, which gives a, b, c,
    /// d. The parent of d is therefore list[1], not the entry just before it. A leaf such as d can
    /// load at once, while a has to wait for its dependencies.
    /// </summary>
    [Fact]
    public void List_holds_each_nodes_children_before_descending()
    {
        using var t = new TestEngine();
        var m = new FakeManifest().Add("a", "b", "c").Add("b", "d").Add("c").Add("d");
        var list = VTools.GetAssetDependInfoList("bundle_resources/a", _ => m, 0);
        Assert.Equal(new[] { "a", "b", "c", "d" }, list.ConvertAll(n => n.bundleName));
        Assert.All(list, n => Assert.Equal("bundle_resources/" + n.bundleName, n.shortPath));
        Assert.Same(list[1], list[3].parentBundle);
        Assert.False(list[0].canLoad);
        Assert.True(list[3].canLoad);
    }

    /// <summary>
    /// The second a, reached through b, is logged as an error and gets no node, so the walk ends
    /// with two entries.
    /// </summary>
    [Fact]
    public void A_cycle_is_cut_at_the_dependency_that_closes_it()
    {
        using var t = new TestEngine();
        var m = new FakeManifest().Add("a", "b").Add("b", "a");
        Assert.Equal(new[] { "a", "b" }, Names(m, "a"));
        Assert.True(t.Log.Contains("出现循环依赖,a", LogLevel.Error));
    }

    /// <summary>
    /// The dependencies of x are read in order: b is listed, c closes the cycle back to the root,
    /// and d after it is dropped although it is harmless itself.
    /// </summary>
    [Fact]
    public void A_cycle_skips_the_remaining_dependencies_of_that_node()
    {
        using var t = new TestEngine();
        var m = new FakeManifest().Add("c", "x").Add("x", "b", "c", "d").Add("b").Add("d");
        Assert.Equal(new[] { "c", "x", "b" }, Names(m, "c"));
    }

    /// <summary>
    /// Bundle s is no ancestor of itself on either chain, so this is not a cycle, and the list is
    /// not deduplicated: one s comes through b and one through c.
    /// </summary>
    [Fact]
    public void A_bundle_reached_along_two_chains_is_listed_twice()
    {
        using var t = new TestEngine();
        var m = new FakeManifest().Add("a", "b", "c").Add("b", "s").Add("c", "s").Add("s");
        Assert.Equal(new[] { "a", "b", "c", "s", "s" }, Names(m, "a"));
    }

    /// <summary>
    /// Both failures still return one node, so callers must look at the zero hash or the log, not
    /// at the list's length. Only the logged message tells a missing manifest from an unknown
    /// bundle.
    /// </summary>
    [Fact]
    public void Missing_manifest_or_unknown_bundle_gives_a_single_zero_hash_node()
    {
        using var t = new TestEngine();
        var none = VTools.GetAssetDependInfoList("bundle_resources/a", _ => null, 0);
        Assert.True(Assert.Single(none).hash128.IsZero);
        Assert.True(t.Log.Contains("没有工程 Resources 的", LogLevel.Error));

        var unknown = VTools.GetAssetDependInfoList("bundle_resources/zz", _ => new FakeManifest().Add("a"), 0);
        Assert.True(Assert.Single(unknown).hash128.IsZero);
        Assert.True(t.Log.Contains("工程 Resources 中找不到资源,shortpath bundle_resources/zz", LogLevel.Error));
    }

    /// <summary>
    /// No Add call declares ghost, yet it keeps its node because a depends on it. This is a
    /// warning, whereas an unknown root bundle is an error.
    /// </summary>
    [Fact]
    public void A_dependency_missing_from_the_name_list_stays_a_leaf_with_a_warning()
    {
        using var t = new TestEngine();
        var m = new FakeManifest().Add("a", "ghost");
        Assert.Equal(new[] { "a", "ghost" }, Names(m, "a"));
        Assert.True(t.Log.Contains("bundle_resources中没有ghost的资源依赖信息!", LogLevel.Warning));
    }

    /// <summary>
    /// The message itself comes back as the prefix, so a caller gets neither null nor an exception
    /// for an unknown project.
    /// </summary>
    [Fact]
    public void Unknown_project_prefix_is_never_a_valid_path()
    {
        using var t = new TestEngine();
        Assert.Equal("未定义的工程类型!", VTools.GetAssetPathPrefix(EProject.Max));
        Assert.True(t.Log.Contains("未知的工程类型，无法获取资源前缀……", LogLevel.Error));
    }
}
