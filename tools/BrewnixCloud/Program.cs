Console.WriteLine("brewnix-cloud");
