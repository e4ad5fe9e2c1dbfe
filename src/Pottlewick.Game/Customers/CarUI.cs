namespace Pottlewick.Game.Customers;

/// <summary>The order widget over a drive-in car: one cell per kind reading "landed/wanted"; a finished kind's cell is hidden.</summary>
public class CarUI : CustomerUI
{
    public void ShowProgress(MatCar mat)
    {
        ArgumentNullException.ThrowIfNull(mat);
        for (int i = 0; i < mat.wanted.Length && i < demandHolderList.Count; i++)
        {
            var cell = demandHolderList[i];
            cell.UpdateDemand(PhoneOrderHolder.ProgressText(mat.landed[i], mat.wanted[i]));
            cell.Object.SetActive(mat.landed[i] < mat.wanted[i]);
        }
    }
}
