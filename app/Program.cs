Console.WriteLine("Brewnix");
