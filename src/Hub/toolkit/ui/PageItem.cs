using VexaEngine;

/// <summary>The page number a page was given at initialisation; it stays with the page when pages are reordered.</summary>
public class PageItem : Component
{
    public int index;
}
