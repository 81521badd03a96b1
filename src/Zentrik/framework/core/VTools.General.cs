using Bounce.Engine.Core;
using Bounce.Engine.Rendering;
using Zentrik.Data;

namespace Zentrik.Core;

// General helpers: layers, folders, digests, hierarchy names, the mail link and lists.
public static partial class VTools
{
    /// <summary>Sets the layer of an object and, with <paramref name="recurrence"/>, of every descendant (inactive ones too).</summary>
    public static void SetLayer(SceneObject? o, int layer, bool recurrence)
    {
        if (o is null) return;
        o.Layer = layer;
        if (!recurrence) return;
        var children = o.Transform.Children;
        for (int i = 0; i < children.Count; i++) SetLayer(children[i].SceneObject, layer, true);
    }

    // Blend factors as drawing programs number them.
    private const int BlendZero = 0, BlendOne = 1, BlendSrcAlpha = 5, BlendOneMinusSrcAlpha = 10;
    private const int AlphaTestQueue = 2450, TransparentQueue = 3000;

    /// <summary>
    /// Sets up a material for one of the four ways it may combine with what lies behind: opaque, cut out by its alpha,
    /// faded by its alpha, or transparent with premultiplied colours. Values outside the four change nothing.
    /// </summary>
    public static void SetMaterialRenderingMode(Material? material, ERenderingMode mode)
    {
        if (material is null) return;
        var (src, dst, zWrite, test, blend, premultiply, queue) = mode switch
        {
            ERenderingMode.Opaque => (BlendOne, BlendZero, 1, false, false, false, Material.ShaderQueue),
            ERenderingMode.Cutout => (BlendOne, BlendZero, 1, true, false, false, AlphaTestQueue),
            ERenderingMode.Fade => (BlendSrcAlpha, BlendOneMinusSrcAlpha, 0, false, true, false, TransparentQueue),
            ERenderingMode.Transparent => (BlendOne, BlendOneMinusSrcAlpha, 0, false, false, true, TransparentQueue),
            _ => (-1, -1, -1, false, false, false, 0),
        };
        if (src < 0) return;
        material.SetInt("_SrcBlend", src);
        material.SetInt("_DstBlend", dst);
        material.SetInt("_ZWrite", zWrite);
        Switch(material, "_ALPHATEST_ON", test);
        Switch(material, "_ALPHABLEND_ON", blend);
        Switch(material, "_ALPHAPREMULTIPLY_ON", premultiply);
        material.RenderQueue = queue;
    }

    private static void Switch(Material material, string keyword, bool on)
    {
        if (on) material.EnableKeyword(keyword);
        else material.DisableKeyword(keyword);
    }

    /// <summary>Creates every missing folder of <paramref name="path"/>, accepting "\" as a separator.</summary>
    public static void CreateDirectory(string path)
    {
        path = (path ?? string.Empty).Replace("\\\\", "/").Replace("\\", "/");
        string root;
        string rest;
        int colon = path.IndexOf(':');
        int dotSlash = path.IndexOf("./", StringComparison.Ordinal);
        if (colon >= 0)
        {
            root = path[..(colon + 1)];
            rest = path[(colon + 1)..];
        }
        else if (dotSlash >= 0)
        {
            int firstSlash = path.IndexOf('/');
            root = path[..firstSlash] + "/";
            rest = path[(firstSlash + 1)..];
        }
        else if (path.StartsWith('/'))
        {
            root = "/";
            rest = path[1..];
        }
        else
        {
            root = string.Empty;
            rest = path;
        }
        string current = root;
        foreach (var segment in rest.Split('/'))
        {
            if (segment.Length == 0) continue;
            current = current.Length == 0 || current.EndsWith('/') ? current + segment : current + "/" + segment;
            if (!Directory.Exists(current)) Directory.CreateDirectory(current);
        }
    }

    public static void CleanDirectory(string dir)
    {
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
    }

    /// <summary>Copies a folder tree; the sub-folders keep their names under <paramref name="dest"/>.</summary>
    public static void CopyDirectory(string source, string dest)
    {
        if (!Directory.Exists(source)) Directory.CreateDirectory(source);
        if (!Directory.Exists(dest)) Directory.CreateDirectory(dest);
        CopyFile(source, dest);
        foreach (var sub in Directory.GetDirectories(source))
            CopyDirectory(sub, Path.Combine(dest, Path.GetFileName(sub)));
    }

    /// <summary>Copies every file of a folder into another, overwriting files of the same name.</summary>
    public static void CopyFile(string sourceDir, string destDir)
    {
        foreach (var file in Directory.GetFiles(sourceDir))
            File.Copy(file, Path.Combine(destDir, Path.GetFileName(file)), true);
    }

    /// <summary>MD5 of the UTF-8 bytes as 32 upper-case hexadecimal digits.</summary>
    public static string CalculateMD5Hash(string input) => Md5.Hex(input ?? string.Empty).ToUpperInvariant();

    public static int SortVRowDataByKey(VRowData a, VRowData b) => a.key.CompareTo(b.key);

    /// <summary>The names from the root down to <paramref name="tf"/>, joined by "/".</summary>
    public static string GetHierarchyInfo(Transform? tf)
    {
        if (tf is null) return string.Empty;
        var names = new List<string>();
        for (var t = tf; t is not null; t = t.Parent) names.Add(t.SceneObject.Name);
        names.Reverse();
        return string.Join("/", names);
    }

    /// <summary>Opens a mail link; the subject and body are escaped so they cannot change the link.</summary>
    public static void GotoEmail(string addressee, string title, string body)
    {
        string text = string.Format("mailto:{0}?subject={1}&body={2}", addressee,
            Uri.EscapeDataString(title ?? string.Empty), Uri.EscapeDataString(body ?? string.Empty));
        var uri = new Uri(text, UriKind.Absolute);
        GameEngine.CurrentOrNull?.Platform.UrlOpener?.Invoke(uri.AbsoluteUri);
    }

    /// <summary>A new list with the items of any sequence, in order.</summary>
    public static List<T> ToDynList<T>(IEnumerable<T> items) => new(items);

    /// <summary>A new list with the items of any untyped sequence, in order.</summary>
    public static List<object?> ToDynList(System.Collections.IEnumerable items)
    {
        var list = new List<object?>();
        foreach (var item in items) list.Add(item);
        return list;
    }
}
