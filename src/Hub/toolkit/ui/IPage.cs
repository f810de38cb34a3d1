/// <summary>A paged view that a row of dots drives.</summary>
public interface IPage
{
    void ShowPage(int index);
    bool PageIsLoop();
}
