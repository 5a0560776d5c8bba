using System.Text;
using Quillnest.Protocol;

namespace Quillnest.Accounts;

/// <summary>Shows one agreement at a time. The texts come from the back end's content, where an operator replaces them.</summary>
public sealed partial class SignUpAgreementsController : Component
{
    public SignUpAgreementsController()
    {
        InitializeComponent();
        header.Back.OnTap(DeactivateAllObjects);
    }

    /// <param name="name">The text's file in the content's legal folder. Its first paragraph is its title.</param>
    public void ActivateObject(string name)
    {
        DeactivateAllObjects();
        (header.Title, IsVisible) = (null, true);
        looks.ShowOnly(loading);
        StartRoutine(async routine =>
        {
            var file = await Services.Cloud.Web.Download($"{Routes.Files}legal/{name}.txt").OrNull();
            routine.ThrowIfCancellationRequested();
            looks.ShowOnly(file is null ? failure : page);
            if (file is null) return;
            var parts = Encoding.UTF8.GetString(file).ReplaceLineEndings("\n").Split("\n\n", 2);
            (header.Title, body.Text) = (parts[0], parts[^1]);
            page.JumpTo(0);
        });
    }

    public void DeactivateAllObjects()
    {
        StopAllRoutines();
        IsVisible = false;
    }
}
