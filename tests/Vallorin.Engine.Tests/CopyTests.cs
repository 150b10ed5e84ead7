/*
 * Checks what EngineObject.Instantiate does to an object tree: references into the copied subtree
 * are redirected to the copies, references outside it are kept, and plain values are carried over.
 * Linker supplies fields of these different sorts, and the first test compares template and copy
 * through them. The second test copies an inactive template and shows that its callbacks wait
 * until the copy is activated.
 */
using Vallorin.Engine.Headless;

namespace Vallorin.Engine.Tests;

public class CopyTests
{
    public sealed class Linker : Behaviour
    {
        public GameObject? Inside;
        public Linker? Sibling;
        public GameObject? Outside;
        public List<GameObject> Items = [];
        public int Number;
        public readonly ActionList OnDone = new();
        /// <summary>
        /// Left out of the copy because of the attribute: 99 on the template reads 0 on the clone.
        /// </summary>
        [NonSerialized] public int Runtime;

        public void Done() => Number++;
    }

    [Fact]
    public void InstantiateCopiesTheSubtreeAndRemapsReferencesInsideIt()
    {
        using var host = new HeadlessHost();
        var outside = new GameObject("Outside");
        var template = new GameObject("Card");
        var icon = new GameObject("Icon");
        icon.transform.SetParent(template.transform);
        var link = template.AddComponent<Linker>();
        var iconLink = icon.AddComponent<Linker>();
        link.Inside = icon;
        link.Sibling = iconLink;
        link.Outside = outside;
        link.Items.Add(icon);
        link.Number = 7;
        link.Runtime = 99;
        // The delegate's target is the template's own Linker, so copying has to rebind it.
        // Invoking the copy's list then takes the copy's Number from 7 to 8 and leaves the
        // template's at 7.
        link.OnDone.Add(link.Done);

        var copy = EngineObject.Instantiate(template);

        Assert.Equal("Card(Clone)", copy.name);
        var copiedIcon = copy.transform.Find("Icon")!.gameObject;
        Assert.Equal("Icon", copiedIcon.name);
        var copiedLink = copy.GetComponent<Linker>()!;
        Assert.Same(copiedIcon, copiedLink.Inside);
        Assert.Same(copiedIcon.GetComponent<Linker>(), copiedLink.Sibling);
        Assert.Same(outside, copiedLink.Outside);
        Assert.Same(copiedIcon, Assert.Single(copiedLink.Items));
        Assert.NotSame(link.Items, copiedLink.Items);
        Assert.Equal(7, copiedLink.Number);
        Assert.Equal(0, copiedLink.Runtime);
        copiedLink.OnDone.Invoke();
        Assert.Equal(8, copiedLink.Number);
        Assert.Equal(7, link.Number);
    }

    [Fact]
    public void CopyOfAnInactiveTemplateStaysAsleepUntilShown()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        var template = new GameObject("Row");
        template.SetActive(false);
        template.Record(log, "row");
        var copy = EngineObject.Instantiate(template);
        Assert.False(copy.activeSelf);
        Assert.Empty(log);
        var rec = copy.GetComponent<Recorder>()!;
        // Assigned before activation, so that the callbacks SetActive fires write to the list
        // being checked.
        rec.Log = log;
        copy.SetActive(true);
        Assert.Equal(["row.Awake", "row.OnEnable"], log);
    }
}
