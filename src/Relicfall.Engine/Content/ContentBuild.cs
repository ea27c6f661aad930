/*
 * Builds objects from parsed content in two passes. Object, Body and Instance walk the nodes,
 * making objects and components and applying transforms and directives at once, while component
 * values are queued as Pending entries that remember the Scope of their file. RunQueue then
 * converts and assigns those values in order, when the scopes have indexed their paths. A template
 * reference met during that pass builds more structure and lengthens the same queue. Content
 * errors are rethrown with the file, line and object path where they were written.
 */
namespace Relicfall.Engine.Content;

/// <summary>Where a build gets templates from: the content folder's parsed, cached files.</summary>
internal interface ITemplateFiles
{
    /// <summary>The parsed template, or a <see cref="ContentException"/> naming the referring line.</summary>
    ParsedFile Template(string name, string fromFile, int fromLine, string? fromObject);

    string? ContentRoot { get; }

    /// <summary>The content folder whose controllers and sounds the built components name.</summary>
    ContentSceneSource? Content { get; }
}

/// <summary>A component that names content (a controller, a sound) and takes it from the content
/// that builds it, or else from the runtime it joins.</summary>
internal interface IUsesContent
{
    /// <summary>
    /// Called after each member assigned to the component, so it can run several times on one
    /// component, before later members are set.
    /// </summary>
    void UseContent(ContentSceneSource content);
}

/// <summary>
/// One load: builds every object of a scene (or one template) fresh and detached. First the
/// structure — objects, children, template instances, components, directive blocks — then every
/// field value in file order, so references can point anywhere in the file. Nothing is handed
/// out until all of it succeeded.
/// </summary>
internal sealed class ContentBuild
{
    private readonly ITemplateFiles files;
    private readonly LayerSettings layers;
    /// <summary>
    /// Order decides who wins: a later entry for the same member overwrites an earlier one.
    /// </summary>
    private readonly List<Pending> queue = new();
    /// <summary>
    /// Holds only templates referenced as values or requested by name. Instances placed in a scene
    /// are built anew each time and never stored here.
    /// </summary>
    private readonly Dictionary<string, GameObject> templateObjects = new(StringComparer.Ordinal);
    /// <summary>
    /// Names of the templates being built right now, outermost first; used to spot cycles and limit
    /// depth.
    /// </summary>
    private readonly List<string> instancing = new();
    private const int MaxNesting = 32;

    public ContentBuild(ITemplateFiles files, LayerSettings layers)
    {
        this.files = files;
        this.layers = layers;
    }

    /// <summary>
    /// Index must run between building the roots and RunQueue, since references cannot resolve
    /// until the scope has its paths.
    /// </summary>
    public List<GameObject> Scene(ParsedFile file)
    {
        var scope = new Scope(this, file);
        var roots = new List<GameObject>(file.Objects.Count);
        foreach (var node in file.Objects) roots.Add(Object(node, scope, null, ""));
        scope.Index(roots);
        RunQueue();
        return roots;
    }

    public GameObject Template(string name)
    {
        var root = TemplateObject(name, "(code)", 0, null);
        RunQueue();
        return root;
    }

    /// <summary>
    /// The count is read again on each step, so entries added by a running one are reached too. A
    /// foreach would throw once the list changed.
    /// </summary>
    private void RunQueue()
    {
        // Template references met on the way add their own values to the end of the queue.
        for (int i = 0; i < queue.Count; i++) queue[i].Run(this);
        queue.Clear();
    }

    // ---- Structure -----------------------------------------------------------------------------

    private GameObject Object(ObjectNode node, Scope scope, GameObject? parent, string parentPath)
    {
        // A root has the path "Cave" and its child "Cave/Door". These paths serve error messages;
        // references use the paths that Scope indexes.
        string path = parentPath.Length == 0 ? node.Name : parentPath + "/" + node.Name;
        GameObject go;
        if (node.Template != null)
        {
            // Instance has already indexed the template under its own names when the root is
            // renamed here, so references inside the template still use the old root name.
            go = Instance(node.Template, scope.File.DisplayPath, node.Line, path);
            go.Name = node.Name;
        }
        else go = new GameObject(node.Name);
        if (parent != null) go.Transform.SetParent(parent.Transform, keepWorld: false);
        // Attributes and body come after the template is built, so what this node writes overrides
        // what the template gave.
        Apply(go, node.Attributes, scope, node.Line, path);
        Body(go, node.Body, scope, path);
        return go;
    }

    /// <summary>Builds a template's objects afresh (its values queued before the instance's overrides).</summary>
    private GameObject Instance(string name, string fromFile, int fromLine, string? fromObject)
    {
        // If a contains b and b contains a, the list holds a, b when a comes up again, and the
        // message reads "a → b → a".
        if (instancing.Contains(name))
            throw new ContentException($"template cycle: {string.Join(" → ", instancing)} → {name}.", fromFile, fromLine, fromObject);
        // 32 templates may be open at once; the 33rd is refused.
        if (instancing.Count >= MaxNesting)
            throw new ContentException($"templates nest more than {MaxNesting} deep.", fromFile, fromLine, fromObject);
        var file = files.Template(name, fromFile, fromLine, fromObject);
        instancing.Add(name);
        try
        {
            // Each instance gets its own scope, so two instances of one template resolve their
            // references to their own objects.
            var scope = new Scope(this, file);
            // Only the template's first object is built, as its root. Error paths inside it start
            // from that root, not from the place of use.
            var root = Object(file.Objects[0], scope, null, "");
            scope.Index([root]);
            return root;
        }
        finally
        {
            // Only templates still being built count as a cycle, so the name is dropped here and
            // siblings can use the same template.
            instancing.RemoveAt(instancing.Count - 1);
        }
    }

    /// <summary>A template held as a template (template:name): one object per load, shared by every reference.</summary>
    private GameObject TemplateObject(string name, string fromFile, int fromLine, string? fromObject)
    {
        // The object is stored before its queued values run. A template whose value refers to
        // itself as a template therefore gets this shared object instead of building without end.
        if (templateObjects.TryGetValue(name, out var go)) return go;
        go = Instance(name, fromFile, fromLine, fromObject);
        templateObjects[name] = go;
        return go;
    }

    /// <summary>
    /// Null means the attribute was not written, so the object keeps its current value, such as one
    /// from its template.
    /// </summary>
    private void Apply(GameObject go, Attributes a, Scope scope, int line, string path)
    {
        if (a.Tag != null) go.Tag = a.Tag;
        if (a.Layer != null)
        {
            if (!layers.TryResolve(a.Layer, out int n))
                throw new ContentException($"unknown layer '{a.Layer}' (defined: {layers.Describe()}).", scope.File.DisplayPath, line, path);
            go.Layer = n;
        }
        if (a.Active != null) go.SetActive(a.Active.Value);
    }

    /// <summary>
    /// Items take effect in file order, so a directive or edit sees only what the template and the
    /// items above it have made. References inside use the given scope, that of the file that wrote
    /// the items.
    /// </summary>
    private void Body(GameObject go, IReadOnlyList<BodyItem> items, Scope scope, string path)
    {
        string file = scope.File.DisplayPath;
        foreach (var item in items)
        {
            switch (item)
            {
                case TransformItem t:
                {
                    var tr = go.Transform;
                    var v = t.Values;
                    switch (t.Part)
                    {
                        // An omitted z keeps what the object had (0, or the template's depth).
                        case TransformPart.Position:
                            tr.LocalPosition = new(v[0], v[1], v.Length > 2 ? v[2] : tr.LocalPosition.Z);
                            break;
                        case TransformPart.Rotation:
                            tr.LocalRotation = v[0];
                            break;
                        case TransformPart.Scale:
                            tr.LocalScale = new(v[0], v[1], v.Length > 2 ? v[2] : tr.LocalScale.Z);
                            break;
                    }
                    break;
                }
                case ComponentItem c:
                {
                    Type type;
                    // ValueException knows nothing of places in a file; it is caught here to add
                    // file, line and object path.
                    try { type = ContentTypes.FindComponent(c.TypeName); }
                    catch (ValueException e) { throw new ContentException(e.Message, file, c.Line, path); }
                    Component component;
                    // Accepts a non-public parameterless constructor. If the constructor itself
                    // throws, reflection wraps the exception, so the inner message is the useful
                    // one.
                    try { component = (Component)Activator.CreateInstance(type, nonPublic: true)!; }
                    catch (Exception e) when (e is MissingMethodException or System.Reflection.TargetInvocationException)
                    {
                        throw new ContentException($"{type.Name} could not be made: {(e.InnerException ?? e).Message}", file, c.Line, path);
                    }
                    go.AddComponent(component);
                    // Only queued here, because a value may refer to an object further down the
                    // file that does not exist yet.
                    foreach (var m in c.Members) queue.Add(new AssignMember(scope, m.Line, path, component, c.TypeName, m));
                    break;
                }
                case SetItem s:
                    // The child and component are looked up when the entry runs, so a set line may
                    // name one that is written below it.
                    queue.Add(new SetOverride(scope, s.Line, path, go, s));
                    break;
                case EditItem e:
                {
                    string target = path + "/" + e.Path;
                    GameObject child;
                    // Unlike set, edit looks its child up at once: the child must come from the
                    // template or from an item above.
                    try { child = Descendant(go, e.Path); }
                    catch (ValueException ex) { throw new ContentException(ex.Message, file, e.Line, path); }
                    Apply(child, e.Attributes, scope, e.Line, target);
                    Body(child, e.Body, scope, target);
                    break;
                }
                case ChildItem ch:
                    Object(ch.Node, scope, go, path);
                    break;
                case DirectiveItem d:
                    Directive(go, d, scope, path);
                    break;
            }
        }
    }

    private void Directive(GameObject go, DirectiveItem d, Scope scope, string path)
    {
        string file = scope.File.DisplayPath;
        var handler = ContentDirectives.Get(d.Name)
            ?? throw new ContentException($"unknown directive '{d.Name}' (no handler is registered).", file, d.Line, path);
        var context = new ContentDirectiveContext(d.Name, d.Arguments, d.Lines, go, path, file, d.Line, files.ContentRoot, layers);
        // A handler's own ContentException passes unchanged, keeping the body line it may point
        // to. Other exceptions are reported at the header line, with the cause kept as the inner
        // exception.
        try { handler(context); }
        catch (ContentException) { throw; }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new ContentException($"{d.Name}: {e.Message}", file, d.Line, path, inner: e);
        }
    }

    /// <summary>A descendant by a child path; each step must name exactly one child.</summary>
    internal static GameObject Descendant(GameObject go, string childPath)
    {
        // Goes down one level per name: "Arm/Hand" finds the child Arm, then Hand below it. The
        // scan continues after a match so that a second child of the same name is an error and not
        // a silent first pick.
        var current = go;
        foreach (var name in childPath.Split('/'))
        {
            GameObject? found = null;
            foreach (var child in current.Transform.Children)
            {
                if (child.GameObject.Name != name) continue;
                if (found != null) throw new ValueException($"'{current.Name}' has more than one child named '{name}'.");
                found = child.GameObject;
            }
            current = found ?? throw new ValueException($"'{current.Name}' has no child named '{name}'.");
        }
        return current;
    }

    // ---- Values --------------------------------------------------------------------------------

    /// <summary>The objects of one file (a scene, or one built template) by path, for @references.</summary>
    private sealed class Scope(ContentBuild build, ParsedFile file)
    {
        /// <summary>
        /// Null until Index runs. Each path holds a list because siblings may share a name; that is
        /// an error only when a reference asks for the path.
        /// </summary>
        private Dictionary<string, List<GameObject>>? byPath;
        public ParsedFile File { get; } = file;
        public ContentBuild Build { get; } = build;

        /// <summary>Records the paths once the file's structure is complete (before a template
        /// instance is renamed or added to, so the template's own references keep its own names).</summary>
        public void Index(IReadOnlyList<GameObject> roots)
        {
            // A snapshot of the names and children at this moment; objects renamed or added later
            // are not found under their new paths.
            byPath = new Dictionary<string, List<GameObject>>(StringComparer.Ordinal);
            foreach (var r in roots) Add(r, r.Name);
        }

        private void Add(GameObject go, string path)
        {
            if (!byPath!.TryGetValue(path, out var list)) byPath[path] = list = new List<GameObject>(1);
            list.Add(go);
            foreach (var child in go.Transform.Children) Add(child.GameObject, path + "/" + child.GameObject.Name);
        }

        public GameObject Resolve(string path)
        {
            if (byPath == null || !byPath.TryGetValue(path, out var found))
                throw new ValueException($"no object at path '{path}'.");
            if (found.Count > 1)
                throw new ValueException($"{found.Count} objects have the path '{path}'; a reference needs a unique path.");
            return found[0];
        }
    }

    /// <summary>
    /// A value waiting for the second pass. It is also the context handed to ValueConverter, so
    /// references resolve in the scope of the file that wrote the value, and errors name the line
    /// that wrote it.
    /// </summary>
    private abstract class Pending(Scope scope, int line, string objectPath) : IValueContext
    {
        protected Scope Scope { get; } = scope;
        protected int Line { get; } = line;
        protected string ObjectPath { get; } = objectPath;

        public abstract void Run(ContentBuild build);

        public GameObject ResolveObject(string path) => Scope.Resolve(path);

        public GameObject ResolveTemplate(string name)
        {
            if (!ContentNames.IsValid(name)) throw new ValueException(ContentNames.Problem("template", name));
            // May build the template now, in the middle of RunQueue; its values go to the end of
            // the queue and run later in the same pass.
            return Scope.Build.TemplateObject(name, Scope.File.DisplayPath, Line, ObjectPath);
        }

        public LayerSettings Layers => Scope.Build.layers;

        protected void Assign(Component target, string typeName, string member, ValueNode value, string objectPath)
        {
            try
            {
                var m = ContentMembers.Find(target.GetType(), member);
                // The member's type steers the conversion, so the member must be found first.
                m.Set(target, ValueConverter.Convert(value, m.Type, this));
                if (target is IUsesContent user && Scope.Build.files.Content is { } content)
                {
                    // Other failures become a ValueException so that the catch below adds the
                    // file, line and member name. Running out of memory passes through.
                    try { user.UseContent(content); }
                    catch (Exception e) when (e is not (ValueException or OutOfMemoryException))
                    {
                        throw new ValueException($"{member} refused the value: {e.Message}");
                    }
                }
            }
            catch (ValueException e)
            {
                throw new ContentException(e.Message, Scope.File.DisplayPath, Line, objectPath, $"{typeName}.{member}");
            }
        }
    }

    /// <summary>
    /// Holds the component itself, so renaming the object or adding others does not change where
    /// the value goes.
    /// </summary>
    private sealed class AssignMember(Scope scope, int line, string path, Component target, string typeName, MemberAssignment m)
        : Pending(scope, line, path)
    {
        public override void Run(ContentBuild build) => Assign(target, typeName, m.Member, m.Value, ObjectPath);
    }

    /// <summary>
    /// Overrides a value on an existing component. An instance's template queues its values before
    /// the instance's body is read, so this entry runs later and wins.
    /// </summary>
    private sealed class SetOverride(Scope scope, int line, string path, GameObject owner, SetItem s) : Pending(scope, line, path)
    {
        public override void Run(ContentBuild build)
        {
            // An owner at "Cave" with child path "Door" reports "Cave/Door"; an empty child path
            // means the owner itself.
            string objectPath = s.ChildPath.Length == 0 ? ObjectPath : ObjectPath + "/" + s.ChildPath;
            string member = $"{s.TypeName}.{s.Member}";
            Component component;
            try
            {
                var target = s.ChildPath.Length == 0 ? owner : Descendant(owner, s.ChildPath);
                var type = ContentTypes.FindComponent(s.TypeName);
                component = target.GetComponent(type) ?? throw new ValueException($"the object has no {type.Name}.");
            }
            catch (ValueException e)
            {
                throw new ContentException(e.Message, Scope.File.DisplayPath, Line, objectPath, member);
            }
            // Outside the try because Assign reports its own errors with the same path and member.
            Assign(component, s.TypeName, s.Member, s.Value, objectPath);
        }
    }
}
