using VexaEngine;

/// <summary>The checks the paged and carousel views share before they take a pointer gesture.</summary>
internal static class PagedScrolling
{
    /// <summary>More than one finger is down: a gesture, not a drag.</summary>
    public static bool MultiTouch => Input.TouchCount > 1;

    /// <summary>The view's own UI graphic exists and takes pointer ray casts.</summary>
    public static bool TakesPointer(Component view) => view.GetComponent<Graphic>() is { RaycastTarget: true };

    /// <summary>Disables the first layout group under the view, so pages keep the positions it gave them.</summary>
    public static void FreezeLayout(Component view)
    {
        var group = view.SceneObject.GetComponentInChildren<LayoutGroup>();
        if (group != null) group.Enabled = false;
    }
}
